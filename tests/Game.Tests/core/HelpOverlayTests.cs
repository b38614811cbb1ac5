/*
 * Drives the help overlay with simulated key presses in a headless app and checks when it opens,
 * what it says and where it sits. A Rig builds the app, two scenes and the player manager object
 * that carries the overlay; Press feeds a key through the input frames, and Texts reads the labels
 * back from the panel. Each test makes its own rig and opens the overlay before it reads texts or
 * rectangles.
 */
using Cellblast.Engine;

namespace Cellblast.Game.Tests.core;

/// <summary>The help overlay on "PlayerManager": F1 opens and closes it, Escape closes it, and every line reads
/// from the game's English texts.</summary>
public class HelpOverlayTests
{
    private sealed class Rig
    {
        public readonly MemoryLog Log = new();
        public readonly App App;
        public readonly HelpOverlay Help;

        public Rig()
        {
            // The texts are read from the content folder beside the test binaries, so the checks
            // run on real table files and not on test strings.
            App = new App(new AppOptions
            {
                Headless = true, Seed = 3, Log = Log,
                LocalizationDir = Path.Combine(AppContext.BaseDirectory, "content", "localization"),
            });
            App.Scenes.Add("Menu", _ => { });
            App.Scenes.Add("Arena", _ => { });
            App.Scenes.LoadNow(0);
            Help = PlayerManagerObject.Create(App).GetComponent<HelpOverlay>()!;
            App.Run(2);
        }

        /// <summary>
        /// Holds the key for one frame and releases it in the next, each with its own BeginFrame.
        /// The release lets a second Press of the same key count as a new press, which the F1
        /// toggle needs.
        /// </summary>
        public void Press(KeyCode key)
        {
            App.Input.BeginFrame();
            App.Input.SetKey(key, true);
            App.Step(1 / 60f);
            App.Input.BeginFrame();
            App.Input.SetKey(key, false);
            App.Step(1 / 60f);
        }

        /// <summary>
        /// Labels without text are dropped, so the count made in the text test covers visible lines
        /// only.
        /// </summary>
        public List<string> Texts() =>
            Help.PanelObj!.GetComponentsInChildren<UiLabel>().Select(l => l.Text).Where(t => t.Length > 0).ToList();
    }

    [Fact]
    public void F1_toggles_the_overlay_and_Escape_closes_it_in_any_scene()
    {
        var r = new Rig();
        Assert.False(r.Help.IsOpen);
        // Escape only closes: on a closed overlay it must change nothing.
        r.Press(KeyCode.Escape);
        Assert.False(r.Help.IsOpen);
        r.Press(KeyCode.F1);
        Assert.True(r.Help.IsOpen);
        // The point is the middle of a 1280 by 720 window, where the open overlay's panel must be
        // the widget that is hit.
        Assert.True(r.App.GetService<UiSystem>()!.WidgetAt(new System.Numerics.Vector2(640, 360)) is UiPanel);
        r.Press(KeyCode.F1);
        Assert.False(r.Help.IsOpen);

        // The same Help component is used after the scene change, so its object has to outlive the
        // menu scene.
        r.App.Scenes.LoadNow("Arena");
        r.App.Run(1);
        r.Press(KeyCode.F1);
        Assert.True(r.Help.IsOpen);
        r.Press(KeyCode.Escape);
        Assert.False(r.Help.IsOpen);
    }

    [Fact]
    public void Every_line_shows_its_English_text()
    {
        var r = new Rig();
        r.Press(KeyCode.F1);
        var texts = r.Texts();
        // A label still starting with "Help." would be showing its raw key instead of a text.
        Assert.DoesNotContain(texts, t => t.StartsWith("Help.", StringComparison.Ordinal));
        Assert.Contains("Move", texts);
        Assert.Contains("Up Down Left Right / W S A D / d-pad / left stick / the on-screen stick", texts);
        Assert.Contains(texts, t => t.StartsWith("Space / gamepad South / the bomb button", StringComparison.Ordinal));
        Assert.Contains("Q / gamepad LeftShoulder / E / gamepad RightShoulder / the turn buttons", texts);
        Assert.Contains("F1 or Escape closes this list", texts);
        Assert.Contains("F11", texts);
        Assert.Contains("F12", texts);
        Assert.Contains("Power-ups", texts);
        Assert.Contains(texts, t => t.Contains("kick"));
        // Two per control line, the title and the footer, then the legend's title and one line per power-up.
        Assert.Equal(2 * HelpOverlay.Lines.Length + 2 + 1 + PowerupTemplates.Kinds.Count, texts.Count);
        Assert.DoesNotContain(r.Log.Lines, l => l.Message.Contains("localization"));
    }

    [Theory]
    [InlineData(1280, 720, true)]
    [InlineData(720, 1280, false)]
    [InlineData(1024, 768, true)]
    [InlineData(2560, 1080, true)]
    [InlineData(800, 600, true)]
    public void The_power_up_legend_stands_beside_or_below_the_controls_inside_the_window(int width, int height, bool beside)
    {
        var r = new Rig();
        // The size is set before the overlay opens, so the layout is made for this window: 720 by
        // 1280 puts the legend below or above, 1280 by 720 beside.
        r.App.Screen.Width = width;
        r.App.Screen.Height = height;
        r.Press(KeyCode.F1);
        r.App.Run(2);
        var legend = r.Help.PanelObj!.GetComponentInChildren<PowerupLegend>()!;
        Assert.Equal(beside, legend.Beside);
        var controls = r.Help.PanelObj.GetComponent<RectLayout>()!.ScreenRect;
        var list = legend.GetComponent<RectLayout>()!.ScreenRect;
        foreach (var rect in new[] { controls, list })
        {
            // An empty rectangle would pass the range checks below, so a real size is demanded
            // first.
            Assert.True(rect.Width > 200 && rect.Height > 200, $"{rect} was not laid out");
            // The left edge may go up to the window width less the rectangle's own: a 500 wide
            // list in a 1280 window may start at 0 to 780.
            Assert.InRange(rect.X, 0, width - rect.Width);
            Assert.InRange(rect.Y, 0, height - rect.Height);
        }
        // Beside means to the right of the controls; otherwise the legend may stand under or over
        // them, as long as the two do not overlap.
        bool apart = beside ? list.X >= controls.X + controls.Width : list.Y >= controls.Y + controls.Height || list.Y + list.Height <= controls.Y;
        Assert.True(apart, $"controls {controls}, legend {list}");
        // Every picture lies inside the legend.
        foreach (var icon in legend.SceneObject.GetComponentsInChildren<UiImage>())
        {
            var at = icon.GetComponent<RectLayout>()!.ScreenRect;
            Assert.InRange(at.X, list.X, list.X + list.Width - at.Width);
            Assert.InRange(at.Y, list.Y, list.Y + list.Height - at.Height);
        }
    }
}
