using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The shop panel of the main menu: a header with the title and the coins, the character shop, and the
/// way back to the main options.</summary>
public static class ShopPanel
{
    public static void Build(App app, SceneObject shop, SceneObject main)
    {
        var t = shop.Transform;
        var header = GameUi.Panel(app, "ShopHeader", t, Anchor.Top, new Vector2(0, -12), new Vector2(640, 70));
        header.Color = MenuWidgets.PanelColor;
        var title = MenuWidgets.Text(app, "Title", header.Transform, Anchor.Left, new Vector2(20, 0), new Vector2(300, 60), 38, "Shop.Title");
        title.Align = TextAlign.Left;
        var coin = app.CreateObject("CoinIcon", header.Transform);
        coin.AddComponent<RectLayout>().Place(Anchor.Right, new Vector2(-150, 0), new Vector2(34, 34));
        coin.Add(new UiImage { Sprite = "coin", Color = MenuWidgets.Gold, PreserveAspect = true });
        var coins = GameUi.Label(app, "ShopCoins", header.Transform, Anchor.Right, new Vector2(-16, 0), new Vector2(124, 56), 34, "0");
        coins.Align = TextAlign.Left;
        coins.Color = MenuWidgets.Gold;
        coins.SceneObject.AddComponent<CoinsLabel>();

        var content = app.CreateObject("ShopContent", t);
        content.AddComponent<RectLayout>().Stretch(Vector2.Zero, Vector2.One, new Vector2(16, 100), new Vector2(-16, -150));
        var characters = CharacterShop.Build(app, content.Transform);
        var powerups = PowerupShop.Build(app, content.Transform);
        powerups.SetActive(false);
        // The two pages, one shown at a time, switched by the tabs under the header.
        var charactersTab = MenuWidgets.SwitchButton(app, "CharactersTab", t, Anchor.Top, new Vector2(-130, -92), new Vector2(250, 50), "Shop.Characters", MenuWidgets.ButtonColor, characters, powerups);
        var powerupsTab = MenuWidgets.SwitchButton(app, "PowerUpsTab", t, Anchor.Top, new Vector2(130, -92), new Vector2(250, 50), "Shop.PowerUps", MenuWidgets.ButtonColor, powerups, characters);
        var tabs = shop.AddComponent<ShopTabs>();
        (tabs.Characters, tabs.PowerUps, tabs.CharactersMark, tabs.PowerUpsMark) =
            (characters, powerups, SettingsPanel.Marker(app, charactersTab.SceneObject), SettingsPanel.Marker(app, powerupsTab.SceneObject));

        MenuWidgets.SwitchButton(app, "BackButton", t, Anchor.Bottom, new Vector2(0, 20), new Vector2(260, 66), "Menu.Back", MenuWidgets.QuietColor, main, shop);
        MenuWidgets.BackKeyTo(shop, main);
        shop.AddComponent<RoadAside>();
    }
}

/// <summary>While the shop is open, the characters on the road (the player's own and the other players shown
/// there) step aside so they do not stand among the shop's figures, and the arenas' name boards go with them:
/// drawn as screen text, the boards and the players' names would lie over the figures.</summary>
public sealed class RoadAside : Component
{
    private readonly List<SceneObject> _hidden = [];
    private bool _boardsHidden;

    protected override void Update()
    {
        var road = App.FindFirst<UpdatePlayersOnline>();
        if (road?.LocalPlayerObj is { ActiveSelf: true } own) Hide(own);
        // The other players arrive with the presence answer, which may come while the shop is open.
        if (road?.RootOnlineObj is { } root)
            foreach (var child in root.Transform.Children)
                if (child.SceneObject.ActiveSelf && child.SceneObject.GetComponent<UpdateToNetwork_script>() != null) Hide(child.SceneObject);
        if (_boardsHidden) return;
        foreach (var board in App.FindAll<ArenaBoard>())
        {
            Hide(board.SceneObject);
            _boardsHidden = true;
        }
    }

    private void Hide(SceneObject o)
    {
        o.SetActive(false);
        _hidden.Add(o);
    }

    protected override void OnDisable()
    {
        foreach (var o in _hidden)
            if (!o.IsDestroyed) o.SetActive(true);
        _hidden.Clear();
        _boardsHidden = false;
    }
}

/// <summary>Marks the tab of the page shown.</summary>
public sealed class ShopTabs : Component
{
    public SceneObject? Characters, PowerUps, CharactersMark, PowerUpsMark;

    protected override void Update()
    {
        bool characters = Characters?.ActiveSelf == true;
        if (CharactersMark != null && CharactersMark.ActiveSelf != characters) CharactersMark.SetActive(characters);
        bool powerups = PowerUps?.ActiveSelf == true;
        if (PowerUpsMark != null && PowerUpsMark.ActiveSelf != powerups) PowerUpsMark.SetActive(powerups);
    }
}

/// <summary>A label that shows the record's coins in whole coins.</summary>
public sealed class CoinsLabel : Component
{
    private object? _shown;

    protected override void Update()
    {
        var account = ShopAccount.Of(App);
        if (ReferenceEquals(account.Record, _shown) || GetComponent<UiLabel>() is not { } label) return;
        _shown = account.Record;
        label.Text = ShopAccount.Label(account.Coins);
    }
}
