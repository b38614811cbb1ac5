/*
 * Opens a house advert, or a bare modal canvas, over a registered player's menu and checks who
 * receives simulated input. Press and Click feed the app's Input and step frames by hand, so input
 * takes the same path through the UI as a player's. Two tests watch the menu's own reactions
 * (highlight, quit question, shop panel) to tell whether a press leaked past the advert, and the
 * third asks UiSystem directly.
 */
using Cellblast.Engine;
using Cellblast.Game.Tests.menus;

namespace Cellblast.Game.Tests.ads;

/// <summary>A house advert over the menu holds the keys, the keyboard highlight and presses until it closes.</summary>
public class HouseAdModalTests
{
    private static HouseAdPanel OpenAdvert(App app)
    {
        var panel = HouseAdPanel.Open(app, new HouseAdvert(new HouseAdsService(app), rewarded: false), new HouseAdPromotion("Heading", "Text"));
        app.Step(1f / 60f);
        return panel;
    }

    /// <summary>
    /// Down and up each get their own frame: with both set before a single step, no frame would run
    /// with the key held.
    /// </summary>
    private static void Press(App app, KeyCode key)
    {
        app.Input.BeginFrame();
        app.Input.SetKey(key, true);
        app.Step(1f / 60f);
        app.Input.BeginFrame();
        app.Input.SetKey(key, false);
        app.Step(1f / 60f);
    }

    /// <summary>
    /// Aims at the button's place on screen instead of calling its handler, so whatever lies on top
    /// there decides who gets the press. That lets a test click a covered button.
    /// </summary>
    private static void Click(App app, UiButton button)
    {
        var at = button.GetComponent<RectLayout>()!.ScreenCenter;
        app.Input.BeginFrame();
        app.Input.SetMouse(at, true);
        app.Step(1f / 60f);
        app.Input.BeginFrame();
        app.Input.SetMouse(at, false);
        app.Step(1f / 60f);
    }

    [Fact]
    public void While_the_countdown_runs_nothing_behind_the_advert_answers_and_after_it_closes_the_menu_does()
    {
        using var rig = new MenuRig();
        var app = rig.Registered("deviceM", "Mo");
        app.Run(5);
        var highlight = app.FindFirst<MenuHighlight>()!;
        var shop = MenuRig.Button(app, "ShopButton");
        OpenAdvert(app);

        // Each of these does something in an uncovered menu: Escape asks about quitting and Down
        // highlights the shop button, as the end of this test shows.
        Press(app, KeyCode.Escape);
        Press(app, KeyCode.Down);
        Press(app, KeyCode.Enter);
        Click(app, shop);
        app.Run(30);
        Assert.NotNull(app.FindFirst<HouseAdPanel>());
        Assert.False(MenuRig.Shown(app.Find("QuitAsk")));
        Assert.Null(highlight.Current);
        Assert.False(MenuRig.Shown(app.Find("ShopPanel")));
        Assert.False(app.QuitRequested);

        // Headless, the advert closes itself when its countdown ends; the menu takes keys and presses again.
        MenuRig.RunUntil(app, () => app.FindFirst<HouseAdPanel>() == null, "the advert to close");
        Press(app, KeyCode.Down);
        Assert.Equal("ShopButton", highlight.Current!.Name);
        Press(app, KeyCode.Escape);
        Assert.True(MenuRig.Shown(app.Find("QuitAsk")));
    }

    [Fact]
    public void Once_the_countdown_has_ended_the_keys_close_the_advert_and_that_press_goes_no_further()
    {
        using var rig = new MenuRig();
        var app = rig.Registered("deviceN", "Nell");
        app.Run(5);
        var highlight = app.FindFirst<MenuHighlight>()!;

        // As in a window after the countdown: the advert stays until the player closes it.
        var panel = OpenAdvert(app);
        panel.SecondsLeft = 0;
        panel.CloseButton!.Interactable = true;
        Press(app, KeyCode.Down);
        Assert.Same(panel.CloseButton, highlight.Current);
        // The same Enter must not also act on the menu, so its online options have to stay hidden
        // after the release frame too.
        Press(app, KeyCode.Enter);
        Assert.Null(app.FindFirst<HouseAdPanel>());
        Assert.False(MenuRig.Shown(app.Find("PlayOnlineOptions")));

        panel = OpenAdvert(app);
        // Escape needs no highlight and no button enabled by hand: zero seconds left is enough.
        panel.SecondsLeft = 0;
        Press(app, KeyCode.Escape);
        Assert.Null(app.FindFirst<HouseAdPanel>());
        Assert.False(MenuRig.Shown(app.Find("QuitAsk")));
        Assert.False(app.QuitRequested);
    }

    [Fact]
    public void A_press_under_a_modal_canvas_reaches_nothing_and_reaches_the_button_again_once_it_goes()
    {
        using var rig = new MenuRig();
        var app = rig.Registered("deviceO", "Olly");
        app.Run(5);
        var shop = MenuRig.Button(app, "ShopButton");
        var ui = UiSystem.Get(app);
        var at = shop.GetComponent<RectLayout>()!.ScreenCenter;

        // A modal canvas with nothing drawn where the button is still keeps the press from it.
        var cover = app.CreateObject("Cover");
        cover.Add(new Canvas { SortOrder = 95, Modal = true });
        app.Step(1f / 60f);
        Assert.Null(ui.WidgetAt(at));
        Assert.True(ui.CoveredByModal(shop.SceneObject));
        // A modal canvas does not count as covering itself, or its own buttons would be dead.
        Assert.False(ui.CoveredByModal(cover));

        cover.SetActive(false);
        app.Step(1f / 60f);
        // The hit may be a child drawn on the button, so the check climbs to the UiButton before
        // comparing.
        Assert.Same(shop.SceneObject, ui.WidgetAt(at)?.GetComponentInParent<UiButton>()?.SceneObject);
        Assert.False(ui.CoveredByModal(shop.SceneObject));
    }
}
