/*
 * Checks a binding in the places where it has to agree: the caption on the page, the text in the
 * settings store, and what KeyBindings answers. The page tests go through the menu with OpenPage
 * and then Rebind, which clicks a slot and sends a key with Press. The other two leave the page
 * out: one starts a program on a prepared settings file, the other sets a key through KeyBindings
 * and watches the skill start in play. Key slots count from 0 in code and from 1 in the stored
 * names, so slot 0 of Bomb is "Bind.Bomb.Key1".
 */
using Cellblast.Engine;
using Cellblast.Game.Tests.skills;

namespace Cellblast.Game.Tests.menus;

/// <summary>Rebinding keys and gamepad buttons on the controls page: kept in the settings store, shown in the help
/// overlay, used by the controller, refused when another action holds the key, reset to the defaults; and a settings
/// file with bad bindings.</summary>
public class ControlsPageTests
{
    [Fact]
    public void A_key_bound_on_the_page_is_kept_shown_in_the_help_and_read_again_after_a_restart()
    {
        using var rig = new MenuRig();
        var app = rig.Registered("rebinder", "Reb");
        var page = OpenPage(app);
        Rebind(app, "Bind_Bomb_Key1", KeyCode.B);

        Assert.Equal("B", app.Settings.GetString("Bind.Bomb.Key1"));
        Assert.Equal("B", Caption(app, "Bind_Bomb_Key1"));
        Assert.Equal(app.Localization.Get("Controls.Bound"), page.StatusLabel!.Text);
        var help = app.FindFirst<HelpOverlay>()!;
        help.SetOpen(true);
        // The gamepad part still reads South here, because only the key has been changed so far.
        Assert.Contains(help.PanelObj!.GetComponentsInChildren<UiLabel>().Select(l => l.Text), t => t.StartsWith("B / gamepad South / the bomb button", StringComparison.Ordinal));
        help.SetOpen(false);

        // A gamepad button too; the back key does not close the page while it waits.
        MenuRig.Button(app, "Bind_Bomb_Pad").InvokeClick();
        Press(app, KeyCode.Escape);
        Assert.True(MenuRig.Shown(app.Find(ControlsPage.ObjectName)));
        MenuRig.Button(app, "Bind_Bomb_Pad").InvokeClick();
        // Press handles keyboard keys only, so the gamepad button is fed in by hand, frame by
        // frame.
        app.Input.BeginFrame();
        app.Input.SetGamepadButton(GamepadButton.North, true);
        app.Step(1f / 60f);
        app.Input.BeginFrame();
        app.Step(1f / 60f);
        Assert.Equal("North", app.Settings.GetString("Bind.Bomb.Pad"));

        // A second program on the same data folder stands for the restart. No save is asked for,
        // so both bindings must already have reached the folder.
        var again = new App(new AppOptions { Headless = true, Seed = 3, Log = new MemoryLog(), DataDir = app.Options.DataDir });
        var bindings = KeyBindings.Of(again);
        Assert.Equal((KeyCode.B, GamepadButton.North), (bindings.Key(BindAction.Bomb, 0), bindings.Pad(BindAction.Bomb)));
    }

    [Fact]
    public void A_key_another_action_holds_is_refused_and_the_reset_brings_back_every_default()
    {
        using var rig = new MenuRig();
        var app = rig.Registered("conflicts", "Con");
        var page = OpenPage(app);
        // W is the default second key of MoveUp, so Bomb may not take it: the caption returns to
        // Space and nothing is stored.
        Rebind(app, "Bind_Bomb_Key1", KeyCode.W);
        Assert.Equal("Space", Caption(app, "Bind_Bomb_Key1"));
        Assert.Equal(KeyCode.W, KeyBindings.Of(app).Key(BindAction.MoveUp, 1));
        Assert.Equal("That is already the key of: Move up. Pick another.", page.StatusLabel!.Text);
        Assert.False(app.Settings.HasKey("Bind.Bomb.Key1"));

        // The same key in both slots of one action is refused too; Backspace empties a slot.
        Rebind(app, "Bind_MoveUp_Key2", KeyCode.Up);
        Assert.Equal(KeyCode.W, KeyBindings.Of(app).Key(BindAction.MoveUp, 1));
        Rebind(app, "Bind_MoveUp_Key2", KeyCode.Backspace);
        Assert.Equal(KeyCode.None, KeyBindings.Of(app).Key(BindAction.MoveUp, 1));
        // The same request that was refused above now succeeds, because emptying MoveUp's second
        // slot has freed W.
        Rebind(app, "Bind_Bomb_Key1", KeyCode.W);
        Assert.Equal(KeyCode.W, KeyBindings.Of(app).Key(BindAction.Bomb, 0));

        MenuRig.Button(app, "ResetBindings").InvokeClick();
        Assert.Equal((KeyCode.Space, KeyCode.W), (KeyBindings.Of(app).Key(BindAction.Bomb, 0), KeyBindings.Of(app).Key(BindAction.MoveUp, 1)));
        Assert.Equal("Space", Caption(app, "Bind_Bomb_Key1"));
        // The reset removes the stored entry instead of writing the default into it.
        Assert.False(app.Settings.HasKey("Bind.Bomb.Key1"));
    }

    [Fact]
    public void Bad_stored_bindings_fall_back_to_their_defaults_and_a_key_named_twice_serves_one_action()
    {
        var folder = Directory.CreateTempSubdirectory("cellblast-binds-").FullName;
        try
        {
            // The entries cover an unknown key name, a key that another action holds, a key freed
            // by another entry, and a number where a button name belongs.
            File.WriteAllText(Path.Combine(folder, SettingsStore.FileName),
                """{"Bind.Bomb.Key1":"Banana","Bind.Skill.Key1":"Q","Bind.Back.Key1":"Backspace","Bind.Help.Key1":"Escape","Bind.Bomb.Pad":7}""");
            var app = new App(new AppOptions { Headless = true, Seed = 1, Log = new MemoryLog(), DataDir = folder });
            var b = KeyBindings.Of(app);
            Assert.Equal(KeyCode.Space, b.Key(BindAction.Bomb, 0));
            Assert.Equal(GamepadButton.South, b.Pad(BindAction.Bomb));
            // Skill asks for Q, which turning left still holds: Skill keeps its own F.
            Assert.Equal((KeyCode.F, KeyCode.Q), (b.Key(BindAction.Skill, 0), b.Key(BindAction.TurnLeft, 0)));
            // Back moved to Backspace, so Escape is free for the help.
            Assert.Equal((KeyCode.Backspace, KeyCode.Escape), (b.Key(BindAction.Back, 0), b.Key(BindAction.Help, 0)));
        }
        finally
        {
            // The folder goes even when an assertion fails.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_controller_fires_the_skill_on_its_new_key_and_no_longer_on_the_old_one()
    {
        var app = SkillRig.NewApp();
        var (character, _, charge) = SkillRig.OwnCharacter(app, SkillRig.EchoCharacter);
        Assert.True(KeyBindings.Of(app).TrySetKey(BindAction.Skill, 0, KeyCode.K));
        // The charge starts just short of full and gets 60 frames to finish. The later start on K
        // shows that the skill was ready, so the silence on F is due to the binding.
        charge.RechargeStatus = 0.999f;
        app.Run(60);
        Press(app, KeyCode.F);
        app.Run(30);
        Assert.Equal(0, character.GetComponentInChildren<EchoSkill>()!.LocalStarts);
        Press(app, KeyCode.K);
        app.Run(30);
        Assert.Equal(1, character.GetComponentInChildren<EchoSkill>()!.LocalStarts);
    }

    /// <summary>
    /// Has to start from the main options, where the settings button is. The waits after each panel
    /// leave room for the button zoom, during which a further click is dropped.
    /// </summary>
    private static ControlsPage OpenPage(App app)
    {
        MenuRig.Button(app, "SettingsButton").InvokeClick();
        MenuRig.RunUntil(app, () => MenuRig.Shown(app.Find("SettingsPanel")), "the settings");
        app.Run(20);
        MenuRig.Button(app, "ControlsPageButton").InvokeClick();
        MenuRig.RunUntil(app, () => MenuRig.Shown(app.Find(ControlsPage.ObjectName)), "the controls page");
        app.Run(20);
        return app.Find(ControlsPage.ObjectName)!.GetComponent<ControlsPage>()!;
    }

    private static void Rebind(App app, string slot, KeyCode key)
    {
        MenuRig.Button(app, slot).InvokeClick();
        // The caption must turn to "..." at once, which shows that the slot is waiting before the
        // key arrives. Whether the key was accepted is left to the caller to check.
        Assert.Equal("...", Caption(app, slot));
        Press(app, key);
    }

    /// <summary>
    /// Sends a whole press: one frame with the key down and one with it released, so the same key
    /// can be pressed again later.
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

    private static string Caption(App app, string button) => MenuRig.Button(app, button).SceneObject.GetComponentInChildren<UiLabel>(includeInactive: true)!.Text;
}
