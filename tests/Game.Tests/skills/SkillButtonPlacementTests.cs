using Cellblast.Engine;

namespace Cellblast.Game.Tests.skills;

/// <summary>Where the popped-up skill button lands on screen in a quick offline round in Lvl1, with a notice and
/// a big message of two lines both showing.</summary>
public class SkillButtonPlacementTests
{
    private static bool Apart(PixelRect a, PixelRect b) =>
        a.X >= b.X + b.Width || b.X >= a.X + a.Width || a.Y >= b.Y + b.Height || b.Y >= a.Y + a.Height;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void The_popped_up_button_and_its_key_label_stay_clear_of_the_messages_the_controls_and_the_character(int width, int height)
    {
        var app = new App(new AppOptions { Headless = true, Seed = 4, Log = new MemoryLog() });
        GameContent.Register(app);
        app.Screen.Width = width;
        app.Screen.Height = height;
        QuickStart.Begin(app, new QuickStartOptions { Scene = "Lvl1", Offline = true, Login = "placementtester" });
        var match = () => app.Find(GameManager_script.ObjectName)?.GetComponent<GameManager_script>();
        Assert.True(app.RunUntil(() => match()?.GameStarted == true, 15));

        var player = match()!.LocalPlayerObject!;
        player.GetComponentInChildren<SkillRechargeScript>()!.RechargeStatus = 0.999f;
        var button = player.GetComponentInChildren<SkillButtonPopupToCamera>(includeInactive: true)!;
        var box = app.Find(PlayerDataManager_script.ObjectName)!.GetComponent<PlayerInterfaceManager>()!.ShowMsgObj!.GetComponent<ShowMsg>()!;
        box.ShowMsgFunc("A notice\nover two lines", 30);
        var big = app.Find(GameMsg.ObjectName)!.GetComponent<GameMsg>()!;
        big.GameMsgFunc("A big message long enough to take two lines of the screen", 0, 30);
        app.Run(120);
        Assert.True(button.ButtonUp);

        var others = new List<(string, PixelRect)>
        {
            ("the notice", box.MsgObjToHide!.GetComponent<UiPanel>()!.ScreenRect),
            ("the big message", big.TextMProComp!.ScreenRect),
        };
        foreach (var name in new[] { TouchControls.StickRightName, TouchControls.StickLeftName, TouchControls.BombButtonRightName,
                     TouchControls.BombButtonLeftName, TouchControls.TurnLeftName, TouchControls.TurnRightName, TouchControls.HintName })
            if (app.Find(name) is { ActiveInHierarchy: true } control && control.GetComponent<RectLayout>() is { } layout)
                others.Add((name, layout.ScreenRect));
        Assert.True(others.Count > 4, "the on-screen controls were not found");
        var feet = app.MainCamera!.WorldToScreenPoint(player.Transform.Position);
        var character = new PixelRect(feet.X - 30, height - feet.Y - 90, 60, 100); // from its feet to above its head, y down

        var disc = button.SceneObject.GetComponentsInChildren<UiImage>().Single(i => i.Name == "Disc").ScreenRect;
        var label = button.PushTxtObj!.GetComponent<UiLabel>()!.ScreenRect;
        others.Add(("the character", character));
        foreach (var (what, r) in new[] { ("disc", disc), ("key label", label) })
            foreach (var (other, o) in others)
                Assert.True(Apart(r, o), $"{width}x{height}: the {what} at {r} overlaps {other} at {o}");
        // Readable, and the same on either shape of window.
        Assert.InRange(disc.Width, 0.10f * Math.Min(width, height), 0.14f * Math.Min(width, height));
    }
}
