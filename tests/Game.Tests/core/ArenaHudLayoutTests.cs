/*
 * Loads the arena offline in a wide and a tall window, puts up a long message beside the score
 * goal, and checks the resulting screen rectangles. The visible overlay widgets are gathered once
 * after a layout pass; the first loop keeps the message clear of the others, and the second keeps
 * each widget in the window and each text line within its label.
 */
using Cellblast.Engine;
using Cellblast.Game.Tests.Support;

namespace Cellblast.Game.Tests.core;

/// <summary>The arena's interface in a wide and a tall window: every shown widget inside the window, and a long
/// message wrapped (or shrunk) to lie whole inside its label and clear of every other widget.</summary>
public class ArenaHudLayoutTests
{
    private const string LongMessage = "Blast the treasure chests among the crates: each is worth 10 points!";

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void A_long_message_and_the_controls_lie_inside_the_window(int width, int height)
    {
        var phone = new Phones(1, p =>
        {
            // The size is set before the world is installed, so the interface is built for this
            // window from the start.
            p.App.Screen.Width = width;
            p.App.Screen.Height = height;
            MatchWorld.Install(p);
        })[0];
        phone.LoadArena(offline: true);
        Assert.True(phone.App.RunUntil(() => phone.Match() is { GameStarted: true }, 8));
        // An offline round with a score goal: its bar and "Goal" line show under the score.
        phone.App.Localization.Set("GameManager.GoalOfRound", "Goal: {0}");
        phone.Match()!.offlineScoreToWin = 20000;
        GameMsg.Show(phone.App, LongMessage, 0, 5f);
        phone.App.Run(60);

        var ui = UiSystem.Get(phone.App);
        // Lays the widgets out anew, so the rectangles read below match the current texts.
        ui.Layout();
        var widgets = phone.App.FindAll<UiWidget>()
            .Where(w => w.IsActiveAndEnabled && w.GetComponentInParent<Canvas>() is { RenderMode: CanvasRenderMode.ScreenOverlay })
            .Where(w => w is UiButton or UiImage or UiLabel { Text.Length: > 0 })
            .ToList();
        // Guards the setup: a score goal of 20000 shows as 20, and without this line the message
        // would have less to collide with.
        Assert.Contains(widgets, w => w is UiLabel { Text: "Goal: 20" });
        var message = (UiLabel)widgets.Single(w => w is UiLabel { Text: LongMessage });
        var text = ScreenText.Block(message, ui.Measurer);
        foreach (var w in widgets.Where(w => w != message))
        {
            // Labels are compared by the block their text fills, not by their own rectangle, which
            // may be larger than the text.
            var other = w is UiLabel l ? ScreenText.Block(l, ui.Measurer) : w.ScreenRect;
            Assert.False(ScreenText.Near(text, other, 8), $"the message at {text} touches {w.SceneObject.Name} at {other} in the {width}x{height} window");
        }
        foreach (var w in widgets)
        {
            var r = w.ScreenRect;
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.X + r.Width <= width + 0.5f && r.Y + r.Height <= height + 0.5f,
                $"{w.SceneObject.Name} at {r} leaves the {width}x{height} window");
            if (w is not UiLabel label) continue;
            float size = label.ScreenFontSize(ui.Measurer);
            // A label that does not wrap is broken with unlimited width, so a text too long for it
            // stays one line and fails the measurement below.
            var lines = TextLines.Break(label.PlainText, size, label.Wrap ? r.Width : float.PositiveInfinity, ui.Measurer);
            foreach (var line in lines)
                Assert.True(ui.Measurer.Measure(label.PlainText.Substring(line.Start, line.Length), size).X <= r.Width + 0.5f,
                    $"{w.SceneObject.Name}: '{label.PlainText}' runs past its label in the {width}x{height} window");
        }
    }
}
