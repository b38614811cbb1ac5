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

/// <summary>While the shop is open, the player's own character on the road steps aside so it does not stand among
/// the shop's figures, and the arenas' name boards go with it: drawn as screen text, they would lie over the figures.</summary>
public sealed class RoadAside : Component
{
    private SceneObject? _own;
    private readonly List<SceneObject> _boards = [];

    protected override void Update()
    {
        if (_own == null && App.FindFirst<UpdatePlayersOnline>()?.LocalPlayerObj is { ActiveSelf: true } own)
        {
            own.SetActive(false);
            _own = own;
        }
        if (_boards.Count > 0) return;
        _boards.AddRange(App.FindAll<ArenaBoard>().Select(b => b.SceneObject));
        foreach (var board in _boards) board.SetActive(false);
    }

    protected override void OnDisable()
    {
        if (_own is { IsDestroyed: false }) _own.SetActive(true);
        _own = null;
        foreach (var board in _boards)
            if (!board.IsDestroyed) board.SetActive(true);
        _boards.Clear();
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
