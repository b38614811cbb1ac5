/*
 * Checks how mouse and finger input is routed to widgets and which calls their components get.
 * Tests place buttons, panels and images, simulate presses through the fixture or hand a
 * PointerEvent straight to the router, and read the order of calls from a PointerProbe on the same
 * object. A pointer belongs to the widget it pressed until it is lifted, and a click needs the
 * release to be over that widget too. The topmost blocking widget decides who gets the press.
 */
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Engine.Tests.UI;

public class PointerTests
{
    private static (UiFixture f, UiButton button, PointerProbe probe) ButtonFixture()
    {
        var f = new UiFixture(1280, 720);
        f.Canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        // The button covers x 1040 to 1240 and y 480 to 680 from the top, so points such as (100,
        // 100) are clearly outside it.
        var o = f.Place("BombButton", Anchor.BottomRight, new Vector2(-40, 40), new Vector2(200, 200));
        var button = o.AddComponent<UiButton>();
        var probe = o.AddComponent<PointerProbe>();
        f.App.Step(UiFixture.Frame);
        return (f, button, probe);
    }

    [Fact]
    public void Press_and_release_on_a_button_reach_every_component_and_the_press_is_used()
    {
        var (f, button, probe) = ButtonFixture();
        var events = new List<string>();
        button.PressedDown += () => events.Add("pressed");
        button.Released += () => events.Add("released");
        button.Clicked += () => events.Add("clicked");
        // Two bindings, one without and one with a stored argument; they must run in the order
        // they were added, with the 3 passed on.
        button.OnClick.Add(probe, nameof(PointerProbe.Pressed));
        button.OnClick.Add(probe, nameof(PointerProbe.Chosen), 3);
        var at = UiFixture.Center(button);

        f.Mouse(at, true);
        Assert.Equal(new[] { "down" }, probe.Calls);
        Assert.True(button.IsPressed);
        Assert.Equal(button.PressedColor, button.CurrentColor);

        f.Mouse(at, false);
        // The button comes first on the object, so its bound methods run before the probe hears the click.
        Assert.Equal(new[] { "down", "up", "pressed", "chosen:3", "click" }, probe.Calls);
        Assert.Equal(new[] { "pressed", "released", "clicked" }, events);
        Assert.False(button.IsPressed);

        // The router marks presses on widgets as used, so the scene never sees them; misses pass through.
        var hit = new PointerEvent { PointerId = 7, Position = f.FromTop(at.X, at.Y) };
        f.App.WidgetPointerRouter!.PointerDown(hit);
        Assert.True(hit.Used);
        var miss = new PointerEvent { PointerId = 8, Position = f.FromTop(10, 10) };
        f.App.WidgetPointerRouter!.PointerDown(miss);
        Assert.False(miss.Used);
    }

    [Fact]
    public void Release_outside_the_button_gives_up_but_no_click_and_sliding_back_in_clicks()
    {
        var (f, button, probe) = ButtonFixture();
        var at = UiFixture.Center(button);
        f.Mouse(at, true);
        f.Mouse(new Vector2(100, 100), true);
        Assert.False(button.IsPressed); // held, but no longer over it: drawn normal
        Assert.Equal(button.NormalColor, button.CurrentColor);
        f.Mouse(new Vector2(100, 100), false);
        // The up still reaches the button although the pointer has left it, but without a click.
        Assert.Equal(new[] { "down", "up" }, probe.Calls);

        probe.Calls.Clear();
        f.Mouse(at, true);
        f.Mouse(new Vector2(100, 100), true);
        // Only the place of the release counts, so having left in between does not spoil the
        // click, and coming back causes no second "down".
        f.Mouse(at, false);
        Assert.Equal(new[] { "down", "up", "click" }, probe.Calls);
    }

    [Fact]
    public void Fingers_are_followed_separately_and_the_release_goes_to_the_widget_each_pressed()
    {
        var (f, bomb, bombProbe) = ButtonFixture();
        var turnObj = f.Place("Turn", Anchor.TopLeft, new Vector2(20, -20), new Vector2(100, 100));
        turnObj.AddComponent<UiButton>();
        var turnProbe = turnObj.AddComponent<PointerProbe>();
        var turn = turnObj.GetComponent<UiButton>()!;
        f.Ui.Layout();

        // Both fingers are set before the single step, so the two presses arrive in the same frame
        // and must still be told apart by id.
        f.App.Input.BeginFrame();
        f.App.Input.SetFinger(3, f.FromTop(UiFixture.Center(bomb).X, UiFixture.Center(bomb).Y));
        f.App.Input.SetFinger(5, f.FromTop(UiFixture.Center(turn).X, UiFixture.Center(turn).Y));
        f.App.Step(UiFixture.Frame);
        Assert.Equal(new[] { "down" }, bombProbe.Calls);
        Assert.Equal(new[] { "down" }, turnProbe.Calls);

        f.LiftFinger(5);
        Assert.Equal(new[] { "down" }, bombProbe.Calls);
        Assert.Equal(new[] { "down", "up", "click" }, turnProbe.Calls);
        // Lifting finger 5 must not disturb the button that finger 3 still holds.
        Assert.True(bomb.IsPressed);

        // Finger 3 slides onto the other button and lifts there: the bomb button hears up, nobody clicks.
        f.Finger(3, UiFixture.Center(turn));
        f.LiftFinger(3);
        Assert.Equal(new[] { "down", "up" }, bombProbe.Calls);
        Assert.Equal(new[] { "down", "up", "click" }, turnProbe.Calls);
    }

    [Fact]
    public void A_button_that_is_not_interactable_stops_the_press_but_hears_nothing()
    {
        var (f, button, probe) = ButtonFixture();
        button.Interactable = false;
        var at = UiFixture.Center(button);
        var e = new PointerEvent { PointerId = -1, Position = f.FromTop(at.X, at.Y) };
        // The event is used even though nobody is told, so a disabled button does not let the
        // press through to the scene behind it.
        f.App.WidgetPointerRouter!.PointerDown(e);
        Assert.True(e.Used);
        f.Click(at);
        Assert.Empty(probe.Calls);
        Assert.Equal(button.DisabledColor, button.CurrentColor);
    }

    [Fact]
    public void Presses_go_to_the_topmost_widget_by_canvas_order_and_sibling_order()
    {
        var f = new UiFixture();
        var under = f.Place("Under", Anchor.Center, Vector2.Zero, new Vector2(200, 200));
        under.AddComponent<UiButton>();
        var underProbe = under.AddComponent<PointerProbe>();
        // Same parent, place and size as the first, so the later sibling is on top and takes the
        // click alone.
        var over = f.Place("Over", Anchor.Center, Vector2.Zero, new Vector2(200, 200));
        over.AddComponent<UiButton>();
        var overProbe = over.AddComponent<PointerProbe>();
        var centre = new Vector2(640, 360);

        f.Click(centre);
        Assert.Empty(underProbe.Calls);
        Assert.Equal(new[] { "down", "up", "click" }, overProbe.Calls);

        // A canvas made later but with a lower sort order lies below; raising its order puts it on top.
        var popup = f.App.CreateObject("Popup").AddComponent<Canvas>();
        popup.SortOrder = -1;
        var low = f.App.CreateObject("Low", popup.Transform);
        low.AddComponent<UiButton>();
        var lowProbe = low.AddComponent<PointerProbe>();
        // Clears the calls of the first click, so the next assert sees this click only.
        overProbe.Calls.Clear();
        f.Click(centre);
        Assert.Empty(lowProbe.Calls);
        Assert.Equal(new[] { "down", "up", "click" }, overProbe.Calls);

        // Changed with no other rebuild: the next click has to go by the new order.
        popup.SortOrder = 10;
        overProbe.Calls.Clear();
        f.Click(centre);
        Assert.Equal(new[] { "down", "up", "click" }, lowProbe.Calls);
        Assert.Empty(overProbe.Calls);
    }

    [Fact]
    public void A_blocking_panel_stops_presses_to_buttons_behind_it_and_a_non_blocking_one_does_not()
    {
        var (f, button, probe) = ButtonFixture();
        var panelObj = f.App.CreateObject("Results", f.Canvas.Transform);
        // Fills the canvas and comes after the button among its children, so it lies on top of it
        // everywhere.
        panelObj.AddComponent<RectLayout>().Fill();
        var panel = panelObj.AddComponent<UiPanel>();
        var at = UiFixture.Center(button);

        var e = new PointerEvent { PointerId = -1, Position = f.FromTop(at.X, at.Y) };
        // The panel uses up the press although it has no handler of its own; this keeps clicks on
        // a dialog out of the scene.
        f.App.WidgetPointerRouter!.PointerDown(e);
        Assert.True(e.Used);
        f.Click(at);
        Assert.Empty(probe.Calls);

        panel.BlocksPointer = false;
        f.Click(at);
        Assert.Equal(new[] { "down", "up", "click" }, probe.Calls);

        // Hidden panels block nothing either.
        panel.BlocksPointer = true;
        panelObj.SetActive(false);
        probe.Calls.Clear();
        f.Click(at);
        Assert.Equal(new[] { "down", "up", "click" }, probe.Calls);
    }

    [Fact]
    public void A_press_on_a_blocking_image_inside_a_button_goes_to_the_button()
    {
        var (f, button, probe) = ButtonFixture();
        var icon = f.App.CreateObject("Icon", button.Transform);
        icon.AddComponent<RectLayout>().Fill(20);
        // The icon is hit first because it blocks and lies on top, but the press is passed up to
        // the button that contains it. The probe on the icon shows that the icon itself is not
        // told.
        icon.AddComponent<UiImage>().BlocksPointer = true;
        var iconProbe = icon.AddComponent<PointerProbe>();
        f.Click(UiFixture.Center(button));
        Assert.Equal(new[] { "down", "up", "click" }, probe.Calls);
        Assert.Empty(iconProbe.Calls);
    }

    [Fact]
    public void A_round_image_takes_presses_only_inside_its_circle()
    {
        var f = new UiFixture();
        f.Canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var pad = f.Place("Pad", Anchor.TopLeft, Vector2.Zero, new Vector2(200, 200));
        var img = pad.AddComponent<UiImage>();
        img.Shape = ImageShape.Circle;
        img.BlocksPointer = true;
        // The circle has its centre at (100, 100) and a radius of 100. The point (100, 5) is 95
        // away and hits; (10, 10) is about 127 away and misses, though it lies inside the square
        // rectangle.
        Assert.Same(img, f.Ui.WidgetAt(f.FromTop(100, 100)));
        Assert.Same(img, f.Ui.WidgetAt(f.FromTop(100, 5)));
        Assert.Null(f.Ui.WidgetAt(f.FromTop(10, 10)));
    }

    [Fact]
    public void A_widget_hidden_while_held_gets_no_release()
    {
        var (f, button, probe) = ButtonFixture();
        var at = UiFixture.Center(button);
        f.Mouse(at, true);
        button.SceneObject.SetActive(false);
        f.Mouse(at, false);
        button.SceneObject.SetActive(true);
        // The mouse is already up, so this frame checks that showing the button again does not
        // deliver a late "up" or leave it looking pressed.
        f.Mouse(at, false);
        Assert.Equal(new[] { "down" }, probe.Calls);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void A_failing_click_handler_is_logged_and_the_other_components_still_hear_the_click()
    {
        var (f, button, probe) = ButtonFixture();
        button.Clicked += () => throw new InvalidOperationException("boom");
        // Comes after both the button and the first probe on the object, so the asserts show that
        // a throwing handler stops neither of the listeners behind it.
        var after = button.SceneObject.AddComponent<PointerProbe>();
        f.Click(UiFixture.Center(button));
        Assert.Contains("click", after.Calls);
        Assert.True(f.Log.Contains("boom"));
        Assert.Contains("click", probe.Calls);
    }
}
