using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// Builds "AdMobObj" with the advert decision and the two advert players on the advert unit of the settings, and its
/// canvas with the coin offer dialog; in an arena also the continue offer, which becomes the respawn component's
/// advert offer. Without an advert unit the arena lets a dead player tap back in at once.
/// </summary>
public static class AdMobObject
{
    public const string CanvasName = "AdMobCanvas";
    public const string DialogName = "AdQuestion";

    /// <summary>Adds "AdMobObj" to every arena as it loads (after the match objects).</summary>
    public static void AddToEveryArena(App app) =>
        app.Scenes.SceneLoaded += scene =>
        {
            if (scene.BuildIndex > 0 && app.Find(GameManager_script.ObjectName) != null) Create(app, arena: true);
        };

    public static SceneObject Create(App app, bool arena)
    {
        var unit = AdUnitSetting.Read(app);
        var root = app.CreateObject(AdmobMainScript.ObjectName);
        root.AddComponent<AdmobMainScript>();
        var interstitial = root.Add(new AdmobInterstitialScript { adUnitId_android = unit, adUnitId_iphone = unit });
        root.Add(new AdmobRewardedScript { adUnitId_android = unit, adUnitId_iphone = unit });

        // Above the menu and the arena's interface, below the waiting overlay and the message box.
        var canvas = GameUi.ScreenCanvas(app, CanvasName, sortOrder: 40, parent: root.Transform);
        var dialog = CoinOfferDialog(app, canvas.Transform, root, out var amount);
        interstitial.AdQuestionObj = dialog;
        interstitial.AdQuestionCoinsAmount = amount;
        if (!arena) return root;

        var panel = ContinueOffer(app, canvas.Transform);
        if (app.Find(GameManager_script.ObjectName)?.GetComponent<CreatePlayerByClick_script>() is { } respawn)
        {
            respawn.AdRequestObj = panel;
            respawn.AdRequest = unit.Length > 0;
        }
        return root;
    }

    private static SceneObject CoinOfferDialog(App app, Transform canvas, SceneObject adMob, out SceneObject amount)
    {
        var dialog = Shaded(app, DialogName, canvas, new Vector2(600, 400), out var t);
        var title = MenuWidgets.Text(app, "Title", t, Anchor.Top, new Vector2(0, -16), new Vector2(560, 56), 36, "AdMob.OfferTitle");
        title.Color = MenuWidgets.Gold;
        MenuWidgets.Text(app, "Text", t, Anchor.Top, new Vector2(0, -84), new Vector2(560, 44), 26, "AdMob.OfferText");
        var coins = GameUi.Label(app, "CoinsAmount", t, Anchor.Top, new Vector2(-50, -140), new Vector2(220, 80), 60, "0");
        coins.Color = MenuWidgets.Gold;
        coins.Align = TextAlign.Right;
        var coin = GameUi.Label(app, "Coin", t, Anchor.Top, new Vector2(140, -140), new Vector2(140, 80), 30, app.Localization.Get("AdMob.Coins"));
        coin.Align = TextAlign.Left;
        amount = coins.SceneObject;

        var yesEffect = MenuWidgets.Text(app, "YesEffect", t, Anchor.Bottom, new Vector2(0, 110), new Vector2(560, 44), 28, "AdMob.YesEffect");
        yesEffect.Color = MenuWidgets.Gold;
        yesEffect.SceneObject.SetActive(false);

        var action = dialog.Add(new AdMobActionScript { MainDialogObj = dialog, AdMobObj = adMob, YesPartSyst = yesEffect.SceneObject });
        var yes = MenuWidgets.Button(app, "YesButton", t, Anchor.Bottom, new Vector2(-140, 24), new Vector2(250, 72), "AdMob.Yes", MenuWidgets.PlayColor);
        yes.OnClick.Add(action, nameof(AdMobActionScript.YesAction));
        var no = MenuWidgets.Button(app, "NoButton", t, Anchor.Bottom, new Vector2(140, 24), new Vector2(250, 72), "AdMob.No", MenuWidgets.QuietColor);
        no.OnClick.Add(action, nameof(AdMobActionScript.NoAction));
        return dialog;
    }

    /// <summary>A dialog: a dimmed full window (the object shown and hidden) with a card of <paramref name="size"/>
    /// in the middle, whose transform <paramref name="card"/> holds the dialog's parts.</summary>
    private static SceneObject Shaded(App app, string name, Transform canvas, Vector2 size, out Transform card)
    {
        var holder = MenuWidgets.Layer(app, name, canvas);
        holder.Add(new UiPanel { Color = new Color(0, 0, 0, 0.55f) });
        var panel = MenuWidgets.Panel(app, "Card", holder.Transform, Anchor.Center, Vector2.Zero, size, visible: true);
        panel.GetComponent<UiPanel>()!.Color = new Color(0.1f, 0.16f, 0.3f, 0.98f);
        panel.AddComponent<PopOnEnable>();
        card = panel.Transform;
        return holder;
    }

    private static SceneObject ContinueOffer(App app, Transform canvas)
    {
        var panel = Shaded(app, AdRequestInterst_script.ObjectName, canvas, new Vector2(620, 380), out var t);
        var title = MenuWidgets.Text(app, "Title", t, Anchor.Top, new Vector2(0, -16), new Vector2(580, 60), 40, "AdMob.ContinueTitle");
        title.Color = MenuWidgets.Gold;
        MenuWidgets.Text(app, "Text", t, Anchor.Top, new Vector2(0, -96), new Vector2(560, 120), 28, "AdMob.ContinueText");
        var offer = panel.AddComponent<AdRequestInterst_script>();
        var yes = MenuWidgets.Button(app, "YesButton", t, Anchor.Bottom, new Vector2(-148, 24), new Vector2(270, 76), "AdMob.ContinueYes", MenuWidgets.PlayColor, 24);
        yes.OnClick.Add(offer, nameof(AdRequestInterst_script.YesButtonClick));
        var no = MenuWidgets.Button(app, "NoButton", t, Anchor.Bottom, new Vector2(148, 24), new Vector2(270, 76), "AdMob.ContinueNo", MenuWidgets.QuietColor, 24);
        no.OnClick.Add(offer, nameof(AdRequestInterst_script.NoButtonClick));
        panel.AddComponent<MenuHighlight>();
        return panel;
    }
}
