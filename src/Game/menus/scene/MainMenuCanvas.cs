using System.Globalization;
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// "MainMenu_Canvas" and its panels: registration, the main options (play online, play offline, the arena list, shop,
/// settings, the player's name, GO points and coins, the hint to tap an arena, the feedback link), the online
/// panel, the arena list, the shop and settings panels, the quit question and the review request. Every panel
/// starts hidden; the menu's start and the start-up fill show the right one. A panel is a direct child of the
/// canvas; buttons switch between them with <see cref="MenuOptions_onClick"/>, and the back key on each leads
/// back to the main options (on the main options it asks to quit).
/// </summary>
public static class MainMenuCanvas
{
    public static MainMenuScript Build(App app, IReadOnlyList<RoadArena> arenas)
    {
        var canvas = GameUi.ScreenCanvas(app, MainMenuScript.ObjectName, sortOrder: 10);
        var menu = canvas.AddComponent<MainMenuScript>();
        canvas.AddComponent<MenuHighlight>();
        var t = canvas.Transform;

        menu.MenuFirstStartInput = RegistrationPanel.Build(app, t);
        var main = MenuWidgets.Layer(app, "MenuMainOptions", t);
        // Below the message box, which tells how matchmaking goes.
        var online = MenuWidgets.Panel(app, "PlayOnlineOptions", t, Anchor.Top, new Vector2(0, -172), new Vector2(640, 360));
        canvas.Add(new HideWhileMatchmaking { Target = online });
        var offlineMeanwhile = MenuWidgets.Button(app, "OfflineWhileWaitingButton", t, Anchor.Bottom, new Vector2(0, 40), new Vector2(420, 72),
            "MainMenu.PlayOfflineWhileWaiting", MenuWidgets.PlayColor, 28);
        offlineMeanwhile.OnClick.Add(offlineMeanwhile.SceneObject.AddComponent<ChallengesShowScript>(), nameof(ChallengesShowScript.onButtonClick));
        offlineMeanwhile.SceneObject.SetActive(false);
        canvas.Add(new OfflineWhileWaiting { Button = offlineMeanwhile.SceneObject });
        var list = MenuWidgets.Panel(app, "ArenaList", t, Anchor.Center, Vector2.Zero, new Vector2(620, 560));
        var shop = MenuWidgets.Layer(app, "ShopPanel", t);
        var settings = MenuWidgets.Panel(app, "SettingsPanel", t, Anchor.Center, Vector2.Zero, new Vector2(680, 680));
        var quit = MenuWidgets.Panel(app, "QuitAsk", t, Anchor.Center, Vector2.Zero, new Vector2(560, 260));
        var review = MenuWidgets.Panel(app, "ReviewRequest", t, Anchor.Center, Vector2.Zero, new Vector2(600, 300));
        menu.MenuMainOptions = main;
        menu.MenuPlayOnlineOptions = online;
        menu.ReviewRequestObjLink = review;
        // Windows pop in as they open; the shop and settings report their openings.
        foreach (var window in new[] { online, list, shop, settings, quit, review }) window.AddComponent<PopOnEnable>();
        foreach (var window in new[] { shop, settings }) window.Add(new AnaliticsSend_script { SendOnEnable = true });

        MainOptions(app, main, online, list, shop, settings, quit);
        OnlinePanel(app, online, main);
        ArenaList(app, list, main, arenas);
        ShopPanel.Build(app, shop, main);
        Cellblast.Game.SettingsPanel.Build(app, settings, main);
        QuitAsk(app, quit, main);
        ReviewRequest(app, review);
        return menu;
    }

    private static void MainOptions(App app, SceneObject main, SceneObject online, SceneObject list, SceneObject shop, SceneObject settings, SceneObject quit)
    {
        var t = main.Transform;
        var card = GameUi.Panel(app, "PlayerCard", t, Anchor.TopLeft, new Vector2(16, -16), new Vector2(330, 116));
        card.Color = MenuWidgets.PanelColor;
        var name = GameUi.Label(app, "PlayerNameWindow", card.Transform, Anchor.Top, new Vector2(0, -8), new Vector2(310, 44), 30);
        name.AutoSize = true;
        name.Wrap = false;
        var points = GameUi.Label(app, "GoPointsWindow", card.Transform, Anchor.BottomLeft, new Vector2(14, 10), new Vector2(170, 50), 24);
        points.AutoSize = true;
        points.Align = TextAlign.Left;
        // The profile store's coin listener writes the count into "CoinsCountWindow".
        var coinIcon = app.CreateObject("CoinIcon", card.Transform);
        coinIcon.AddComponent<RectLayout>().Place(Anchor.BottomRight, new Vector2(-120, 22), new Vector2(26, 26));
        coinIcon.Add(new UiImage { Color = MenuWidgets.Gold, Shape = ImageShape.Circle, Outline = new Color(0.6f, 0.45f, 0.1f) });
        var coins = GameUi.Label(app, "CoinsCountWindow", card.Transform, Anchor.BottomRight, new Vector2(-14, 10), new Vector2(100, 50), 26, "0");
        coins.AutoSize = true;
        coins.Align = TextAlign.Left;
        coins.Color = MenuWidgets.Gold;
        main.AddComponent<PlayerCard>().Set(name, points, coins);

        MenuWidgets.SwitchButton(app, "ShopButton", t, Anchor.TopRight, new Vector2(-16, -16), new Vector2(180, 64), "MainMenu.Shop", MenuWidgets.ButtonColor, shop, main);
        MenuWidgets.SwitchButton(app, "SettingsButton", t, Anchor.TopRight, new Vector2(-16, -90), new Vector2(180, 64), "MainMenu.Settings", MenuWidgets.QuietColor, settings, main);

        MenuWidgets.SwitchButton(app, "PlayOnlineButton", t, Anchor.Bottom, new Vector2(0, 130), new Vector2(420, 88), "MainMenu.PlayOnline", MenuWidgets.PlayColor, online, main)
            .SceneObject.GetComponentInChildren<UiLabel>(includeInactive: true)!.FontSize = 38;
        var offline = MenuWidgets.Button(app, "ChallengesButton", t, Anchor.Bottom, new Vector2(0, 40), new Vector2(420, 72), "MainMenu.PlayOffline", MenuWidgets.PlayColor, 32);
        offline.OnClick.Add(offline.SceneObject.AddComponent<ChallengesShowScript>(), nameof(ChallengesShowScript.onButtonClick));
        // With Shop and Settings: the list is offered only to players far along the road.
        MenuWidgets.SwitchButton(app, "ArenaListButton", t, Anchor.TopRight, new Vector2(-16, -164), new Vector2(180, 64), "MainMenu.ArenaList", MenuWidgets.ButtonColor, list, main);

        var hint = app.CreateObject("HintTapArena", t);
        hint.AddComponent<RectLayout>().Place(Anchor.Bottom, new Vector2(0, 234), new Vector2(560, 40));
        hint.Add(new UiLabel { Text = app.Localization.Get("MainMenu.HintTapArena"), FontSize = 24, AutoSize = true, Color = MenuWidgets.Gold, Outline = new Color(0, 0, 0, 0.7f) });
        hint.AddComponent<PointersDisable>();
        hint.Add(new MainMenuFloat { distanceMin = 4, distanceMax = 8, timeMin = 0.5f, timeMax = 0.8f });

        var link = app.CreateObject("FeedBackLink", t);
        // Below the play buttons' bottom edge: in a narrow window it reaches under the offline button's corner.
        link.AddComponent<RectLayout>().Place(Anchor.BottomRight, new Vector2(-16, 4), new Vector2(240, 26));
        link.Add(new UiLabel { FontSize = 20, AutoSize = true, Align = TextAlign.Right, BlocksPointer = true, Shadow = new Color(0, 0, 0, 0.6f) });
        link.AddComponent<RateLinkScript>();
        link.AddComponent<LinkHandlerScript>();

        MenuWidgets.BackKeyTo(main, quit);
    }

    /// <summary>The online panel: coins and GO points (or, with a friend, the room ID), the character's preview left
    /// of the panel, the button that finds a match, the switch between rating and friend play, and back. While
    /// matchmaking runs it steps aside for the waiting overlay and the waiting game.</summary>
    private static void OnlinePanel(App app, SceneObject online, SceneObject main)
    {
        var t = online.Transform;
        MenuWidgets.Text(app, "Title", t, Anchor.Top, new Vector2(0, -12), new Vector2(600, 52), 38, "Online.Title");
        MenuWidgets.Text(app, "Text", t, Anchor.Top, new Vector2(0, -66), new Vector2(600, 56), 22, "Online.Text");
        var panel = online.AddComponent<PlayOnlineMenu_script>();

        var coinIcon = app.CreateObject("CoinIcon", t);
        coinIcon.AddComponent<RectLayout>().Place(Anchor.TopLeft, new Vector2(30, -140), new Vector2(30, 30));
        coinIcon.Add(new UiImage { Color = MenuWidgets.Gold, Shape = ImageShape.Circle, Outline = new Color(0.6f, 0.45f, 0.1f) });
        var coins = GameUi.Label(app, "CoinsCountWindow", t, Anchor.TopLeft, new Vector2(70, -132), new Vector2(150, 46), 30, "0");
        coins.Align = TextAlign.Left;
        coins.Color = MenuWidgets.Gold;
        panel.CoinsCountWindow = coins;

        // Rating play: the GO points and the way to friend play.
        var rating = GameUi.Label(app, "GoPointsCountWindow", t, Anchor.TopRight, new Vector2(-20, -132), new Vector2(400, 46), 30, "0");
        rating.Align = TextAlign.Left;
        panel.GoPointsCountWindow = rating;
        // Friend play: the room ID and the way back to rating play.
        var friend = app.CreateObject("RoomIdWindow", t);
        friend.AddComponent<RectLayout>().Place(Anchor.TopRight, new Vector2(-20, -132), new Vector2(400, 46));
        friend.SetActive(false);
        panel.RoomIdWindow = friend;

        var toFriend = MenuWidgets.SwitchButton(app, "FriendButton", rating.Transform, Anchor.Right, Vector2.Zero, new Vector2(180, 46),
            "Online.WithFriend", MenuWidgets.ButtonColor, friend, rating.SceneObject);
        toFriend.SceneObject.GetComponentInChildren<UiLabel>(includeInactive: true)!.FontSize = 22;
        var caption = MenuWidgets.Text(app, "GoPointsCaption", rating.Transform, Anchor.Left, new Vector2(96, 0), new Vector2(120, 40), 22, "Online.GoPoints");
        caption.Align = TextAlign.Left;

        MenuWidgets.Text(app, "RoomIdCaption", friend.Transform, Anchor.Left, Vector2.Zero, new Vector2(70, 40), 22, "Online.RoomId").Align = TextAlign.Left;
        var field = app.CreateObject("RoomIdInput", friend.Transform);
        field.AddComponent<RectLayout>().Place(Anchor.Left, new Vector2(74, 0), new Vector2(150, 44));
        field.Add(new UiInputField { CharacterLimit = FriendRoomIds.MaxLength, FontSize = 24, Align = TextAlign.Center });
        field.AddComponent<TMPEndEditInputField_RoomID>();
        var toRating = MenuWidgets.SwitchButton(app, "RatingButton", friend.Transform, Anchor.Right, Vector2.Zero, new Vector2(160, 46),
            "Online.ByRating", MenuWidgets.QuietColor, rating.SceneObject, friend);
        toRating.SceneObject.GetComponentInChildren<UiLabel>(includeInactive: true)!.FontSize = 22;
        var clear = toRating.SceneObject.AddComponent<ClearRoomIdAtPhoton>();
        toRating.OnClick.Add(clear, nameof(ClearRoomIdAtPhoton.ClearRoomId));

        var play = MenuWidgets.Button(app, "FindMatchButton", t, Anchor.Bottom, new Vector2(0, 96), new Vector2(400, 80), "Online.FindMatch", MenuWidgets.PlayColor, 36);
        var start = play.SceneObject.AddComponent<StartPlayButton_script>();
        play.OnClick.Add(start, nameof(StartPlayButton_script.OnButtonClick));
        MenuWidgets.SwitchButton(app, "BackButton", t, Anchor.Bottom, new Vector2(0, 18), new Vector2(260, 62), "Menu.Back", MenuWidgets.QuietColor, main, online);
        MenuWidgets.BackKeyTo(online, main);

        // The preview stands in the 3D view left of the panel (below it in a tall window), facing the camera.
        var place = app.CreateObject("PlayerPrefabPlace");
        place.Add(new ViewportPlace { Viewport = new Vector2(0.13f, 0.3f), TallViewport = new Vector2(0.5f, 0.22f), Distance = 5f });
        panel.PlayerPrefabPlace = place;
    }

    private static void ArenaList(App app, SceneObject list, SceneObject main, IReadOnlyList<RoadArena> arenas)
    {
        var t = list.Transform;
        MenuWidgets.Text(app, "Title", t, Anchor.Top, new Vector2(0, -18), new Vector2(560, 56), 38, "ArenaList.Title");
        var rows = app.CreateObject("Entries", t);
        rows.AddComponent<RectLayout>().Stretch(new Vector2(0, 0), new Vector2(1, 1), new Vector2(30, 110), new Vector2(-30, -90));
        // The rows share the list's height (360), so any number of arenas fits above the back button.
        float pitch = MathF.Min(74f, 360f / Math.Max(1, arenas.Count));
        for (int i = 0; i < arenas.Count; i++)
        {
            var arena = arenas[i];
            var button = MenuWidgets.Button(app, "Entry_" + arena.SceneName, rows.Transform, Anchor.Top, new Vector2(0, -i * pitch), new Vector2(500, pitch - 10),
                "ArenaList.Entry", MenuWidgets.ButtonColor, 26);
            var entry = button.SceneObject.Add(new ArenaListEntry { Arena = arena });
            button.SceneObject.Add(new LoadSceneByNameOrId { SceneName = arena.SceneName, SetOffline = true });
            button.OnClick.Add(entry, nameof(ArenaListEntry.OnButtonClick));
        }
        MenuWidgets.SwitchButton(app, "BackButton", t, Anchor.Bottom, new Vector2(0, 24), new Vector2(260, 64), "Menu.Back", MenuWidgets.QuietColor, main, list);
        MenuWidgets.BackKeyTo(list, main);
    }

    private static void QuitAsk(App app, SceneObject quit, SceneObject main)
    {
        var t = quit.Transform;
        MenuWidgets.Text(app, "Title", t, Anchor.Top, new Vector2(0, -30), new Vector2(520, 100), 34, "Quit.Question");
        var leave = MenuWidgets.Button(app, "QuitButton", t, Anchor.BottomLeft, new Vector2(30, 28), new Vector2(230, 70), "Quit.Leave", new Color(0.85f, 0.3f, 0.3f));
        leave.Clicked += app.Quit;
        MenuWidgets.SwitchButton(app, "StayButton", t, Anchor.BottomRight, new Vector2(-30, 28), new Vector2(230, 70), "Quit.Stay", MenuWidgets.PlayColor, main, quit);
        // A second press of the back key leaves the game.
        quit.AddComponent<AppQuitScript>();
    }

    private static void ReviewRequest(App app, SceneObject review)
    {
        var t = review.Transform;
        MenuWidgets.Text(app, "Title", t, Anchor.Top, new Vector2(0, -26), new Vector2(560, 140), 30, "Review.Question");
        var yes = MenuWidgets.Button(app, "YesButton", t, Anchor.BottomLeft, new Vector2(30, 28), new Vector2(250, 70), "Review.Yes", MenuWidgets.PlayColor);
        var mark = yes.SceneObject.AddComponent<MarkReviewDoneScript>();
        yes.OnClick.Add(mark, nameof(MarkReviewDoneScript.WriteReviewDoneMark));
        yes.Clicked += () => review.SetActive(false);
        var later = MenuWidgets.Button(app, "LaterButton", t, Anchor.BottomRight, new Vector2(-30, 28), new Vector2(250, 70), "Review.Later", MenuWidgets.QuietColor);
        later.Clicked += () => review.SetActive(false);
    }
}

/// <summary>On the main options: the player's name, GO points and coins from the profile record.</summary>
public sealed class PlayerCard : Component
{
    public UiLabel? NameLabel, PointsLabel, CoinsLabel;
    private Cloud.Database.DataSnapshot? _shown;

    public void Set(UiLabel name, UiLabel points, UiLabel coins) => (NameLabel, PointsLabel, CoinsLabel) = (name, points, coins);

    protected override void Update()
    {
        var record = Find(PlayerDataManager_script.ObjectName)?.GetComponent<Firebase_controller_script>()?.PlayerDataSnapshot;
        if (record == null || !record.Exists || ReferenceEquals(record, _shown)) return;
        _shown = record;
        if (NameLabel != null) NameLabel.Text = PlayerDataManager_script.Of(App)?.PlayerName is { Length: > 0 } name ? name : Convert.ToString(record.Child("PlayerName").Value, CultureInfo.InvariantCulture) ?? "";
        if (PointsLabel != null) PointsLabel.Text = App.Localization.Get("MainMenu.GoPoints").Replace("{0}", Whole(record, "gopoints"), StringComparison.Ordinal);
        // The same count the coin listener writes when the coins change.
        if (CoinsLabel != null) CoinsLabel.Text = Whole(record, "coins");
    }

    private static string Whole(Cloud.Database.DataSnapshot record, string child) =>
        long.TryParse(Convert.ToString(record.Child(child).Value, CultureInfo.InvariantCulture), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)
            ? (v / 1000).ToString(CultureInfo.InvariantCulture) : "0";
}
