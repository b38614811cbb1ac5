using Cellblast.Engine;

namespace Cellblast.Game.Tests.skills;

/// <summary>Where the popped-up skill button lands on screen in a quick offline round in Lvl1.</summary>
public class SkillButtonPlacementTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void The_popped_up_button_and_its_key_label_stay_clear_of_the_message_line(int width, int height)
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
        app.Run(120);
        Assert.True(button.ButtonUp);

        var message = box.MsgObjToHide!.GetComponent<UiPanel>()!.ScreenRect;
        var disc = button.SceneObject.GetComponentsInChildren<UiImage>().Single(i => i.Name == "Disc").ScreenRect;
        var label = button.PushTxtObj!.GetComponent<UiLabel>()!.ScreenRect;
        foreach (var (what, r) in new[] { ("disc", disc), ("key label", label) })
        {
            bool apart = r.X >= message.X + message.Width || message.X >= r.X + r.Width ||
                         r.Y >= message.Y + message.Height || message.Y >= r.Y + r.Height;
            Assert.True(apart, $"{width}x{height}: the {what} at {r} overlaps the message line at {message}");
        }
    }
}
