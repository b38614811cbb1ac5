/*
 * Plays a quick offline round for each scene and window size, puts up a notice and a big message,
 * lets the skill button pop up and then compares screen rectangles. The disc and the key label are
 * each checked against the window edges, the gathered control and message rectangles, and the
 * projected points around the character. The messages go up before the wait, so the button settles
 * while they are on screen.
 */
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game.Tests.skills;

/// <summary>Where the popped-up skill button lands on screen in a quick offline round: clear of the notices, the
/// big in-arena message, the touch controls, the character and the cells around it, and inside the window.</summary>
public class SkillButtonPlacementTests
{
    [Theory]
    [InlineData("Lvl1", 1280, 720)]
    [InlineData("Lvl1", 720, 1280)]
    [InlineData("Off_tut", 1280, 720)] // the narrowest view of the arenas
    [InlineData("Lvl6", 720, 1280)]    // the widest
    public void The_popped_up_button_and_its_key_label_stay_clear_of_what_the_player_must_see(string scene, int width, int height)
    {
        var app = new App(new AppOptions { Headless = true, Seed = 4, Log = new MemoryLog() });
        GameContent.Register(app);
        app.Screen.Width = width;
        app.Screen.Height = height;
        QuickStart.Begin(app, new QuickStartOptions { Scene = scene, Offline = true, Login = "placementtester" });
        var match = () => app.Find(GameManager_script.ObjectName)?.GetComponent<GameManager_script>();
        Assert.True(app.RunUntil(() => match()?.GameStarted == true, 15));

        var player = match()!.LocalPlayerObject!;
        // Just short of full, so the charge completes by its own running and the button pops up as
        // it would in play.
        player.GetComponentInChildren<SkillRechargeScript>()!.RechargeStatus = 0.999f;
        var button = player.GetComponentInChildren<SkillButtonPopupToCamera>(includeInactive: true)!;
        var box = app.Find(PlayerDataManager_script.ObjectName)!.GetComponent<PlayerInterfaceManager>()!.ShowMsgObj!.GetComponent<ShowMsg>()!;
        box.ShowMsgFunc("A notice\nover two lines", 30);
        var big = app.Find(GameMsg.ObjectName)!.GetComponent<GameMsg>()!;
        big.GameMsgFunc("A big message long enough to take two lines of a tall window", 0, 30);
        app.Run(120);
        Assert.True(button.ButtonUp);

        var message = box.MsgObjToHide!.GetComponent<UiPanel>()!.ScreenRect;
        var disc = button.SceneObject.GetComponentsInChildren<UiImage>().Single(i => i.Name == "Disc").ScreenRect;
        var label = button.PushTxtObj!.GetComponent<UiLabel>()!.ScreenRect;
        var controls = new[] { TouchControls.StickLeftName, TouchControls.StickRightName, TouchControls.BombButtonLeftName,
                TouchControls.BombButtonRightName, TouchControls.TurnLeftName, TouchControls.TurnRightName }
            .Select(name => (Name: name, Layout: app.Find(name)?.GetComponent<RectLayout>()))
            .Where(c => c.Layout is { IsActiveAndEnabled: true })
            .Select(c => (c.Name, Rect: c.Layout!.ScreenRect))
            .Append((Name: "message line", Rect: message))
            .Append((Name: "big message", Rect: big.TextMProComp!.ScreenRect))
            .ToList();
        // Two entries are the messages, so exactly four of the six named touch controls must be
        // active. Without this count a renamed or missing control would drop out of the list, and
        // the overlap checks below would pass without having looked at it.
        Assert.True(controls.Count == 6, $"found only {string.Join(", ", controls.Select(c => c.Name))}");
        // The character and the cells within two of it, as the camera shows them.
        var camera = app.MainCamera!;
        var around = new List<Vector2>();
        // Offsets from -2 to 2 on both axes give 25 points, the character's own position among
        // them.
        for (int dx = -2; dx <= 2; dx++)
            for (int dz = -2; dz <= 2; dz++)
            {
                var p = camera.WorldToScreenPoint(player.Transform.Position + new Vector3(dx, 0, dz));
                // Camera points count y up from the bottom while the screen rectangles count it
                // down from the top, so y is flipped: in a window 720 high, a point at y 700
                // becomes 20.
                around.Add(new Vector2(p.X, height - p.Y));
            }
        foreach (var (what, r) in new[] { ("disc", disc), ("key label", label) })
        {
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= width && r.Y + r.Height <= height, $"{scene} {width}x{height}: the {what} at {r} is not all on screen");
            foreach (var (name, c) in controls)
            {
                // Two rectangles are apart when one ends before the other starts on either axis.
                // Shared edges count as apart: with c.X 100 and c.Width 50, an r.X of 150 passes
                // and 149 needs one of the other three tests to hold.
                bool apart = r.X >= c.X + c.Width || c.X >= r.X + r.Width || r.Y >= c.Y + c.Height || c.Y >= r.Y + r.Height;
                Assert.True(apart, $"{scene} {width}x{height}: the {what} at {r} overlaps {name} at {c}");
            }
            Assert.False(around.Any(r.Contains), $"{scene} {width}x{height}: the {what} at {r} covers the character or a cell within two of it");
        }
    }
}
