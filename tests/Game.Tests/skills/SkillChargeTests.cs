/*
 * Drives a character's skill charge frame by frame in a bare app made by SkillRig, with no match
 * running. Most tests take the echo character, whose charge needs 10 seconds and whose start is
 * followed by a hold of 4, and read the results from the charge, the slider, the button and the
 * echo skill's start counter. Time passes only when the app is stepped or run, so input and state
 * set between those calls take effect in the next frame.
 */
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game.Tests.skills;

/// <summary>Charging, the charge bar and its colours, the skill button, and the hold after each start.</summary>
public class SkillChargeTests
{
    private const float Frame = 1 / 60f;

    [Fact]
    public void The_bar_fills_in_the_recharge_time_and_the_completion_effect_plays_once()
    {
        var app = SkillRig.NewApp();
        var (character, _, charge) = SkillRig.OwnCharacter(app, SkillRig.EchoCharacter);
        var done = charge.RechargeDonePartSyst!;
        int plays = 0;
        bool wasPlaying = false;
        float readyAt = -1;
        // Runs 14 seconds against a charge of 10, which leaves about 4 seconds in which a second,
        // unwanted play of the effect would be counted.
        for (float t = 0; t < 14; t += Frame)
        {
            app.Step(Frame);
            // Only the change from not playing to playing counts, so an effect lasting many frames
            // is one play.
            if (done.IsPlaying && !wasPlaying) plays++;
            wasPlaying = done.IsPlaying;
            // The negative start value marks "not yet full", so only the first full frame is
            // recorded.
            if (readyAt < 0 && charge.RechargeStatus == 1f) readyAt = t;
        }
        Assert.InRange(readyAt, 9.8f, 10.3f);
        Assert.Equal(1, plays);
        var slider = character.GetComponent<playerSetup_script>()!.LinkToSkillSlider!.GetComponent<UiSlider>()!;
        Assert.Equal(1f, slider.Value);
        Assert.True(slider.SceneObject.ActiveInHierarchy, "the own player's bar is shown");
    }

    [Fact]
    public void A_bots_skill_charges_with_its_bar_hidden_and_a_stranger_keeps_no_charge()
    {
        var app = SkillRig.NewApp();
        var bot = app.Instantiate(CharacterTemplates.Prefab + "_" + CharacterTemplates.DefaultColor, new Vector3(0, 1, 0), Quaternion.Identity);
        // Switching the bot object on is the only difference between the two characters: neither
        // has its controls enabled, so the other one stands for a remote player.
        bot.GetComponent<playerSetup_script>()!.BotObj!.SetActive(true);
        var stranger = app.Instantiate(CharacterTemplates.Prefab + "_" + CharacterTemplates.DefaultColor, new Vector3(3, 1, 0), Quaternion.Identity);
        app.Run(60 * 5);
        var botCharge = bot.GetComponentInChildren<SkillRechargeScript>()!;
        // Five seconds bring this template to about a quarter, a slower charge than the echo
        // character's, which would be at half.
        Assert.InRange(botCharge.RechargeStatus, 0.2f, 0.3f);
        Assert.False(bot.GetComponent<playerSetup_script>()!.LinkToSkillSlider!.ActiveInHierarchy);
        Assert.Equal(0f, stranger.GetComponentInChildren<SkillRechargeScript>()!.RechargeStatus);
        Assert.False(stranger.GetComponent<playerSetup_script>()!.LinkToSkillSlider!.ActiveInHierarchy);
    }

    [Fact]
    public void The_fill_colour_follows_the_value_and_keeps_its_colour_at_exactly_half()
    {
        var app = SkillRig.NewApp();
        var (character, _, charge) = SkillRig.OwnCharacter(app, SkillRig.EchoCharacter);
        // With a recharge time of 0 the charge stands still, so it does not overwrite the values
        // put into the slider below.
        charge.RechargeTime = 0;
        var slider = character.GetComponent<playerSetup_script>()!.LinkToSkillSlider!.GetComponent<UiSlider>()!;
        var bar = slider.GetComponent<SkillChargeBarColor_script>()!;
        app.Run(2);
        var seen = new List<Color>();
        // The order matters: 0.5 comes right after 0.3 and must keep that value's Color1. Coming
        // after 0.7 instead, it would be expected to keep Color2. The ends, 1 and 0, have colours
        // of their own.
        foreach (var v in new[] { 0.3f, 0.5f, 0.7f, 1f, 0f })
        {
            slider.SetValueWithoutNotify(v);
            // The 40 frames give the bar time to reach its final colour, as the comparison below
            // is exact.
            app.Run(40);
            seen.Add(slider.FillColor);
        }
        Assert.Equal([bar.Color1, bar.Color1, bar.Color2, bar.Color3, bar.Color0], seen);
    }

    [Fact]
    public void The_button_pops_up_in_front_of_the_camera_when_full_and_the_skill_key_fires_it()
    {
        var app = SkillRig.NewApp();
        var (character, _, charge) = SkillRig.OwnCharacter(app, SkillRig.EchoCharacter);
        var button = character.GetComponentInChildren<SkillButtonPopupToCamera>(includeInactive: true)!;
        // The button is moved under the camera while it is up, so its first parent is kept here to
        // check that it goes back there after firing.
        var home = button.Transform.Parent;
        charge.RechargeStatus = 0.999f;
        app.Run(60);
        Assert.True(button.ButtonUp);
        Assert.Equal("MainCamera", button.Transform.Parent!.SceneObject.Name);
        Assert.True(Vector3.Distance(button.PositionToCamera, button.Transform.LocalPosition) < 0.05f);
        Assert.True(button.PushTxtObj!.ActiveSelf);

        // The key is held for one frame and let go in the next, each with its own BeginFrame, so
        // the game sees a single press.
        app.Input.BeginFrame();
        app.Input.SetKey(KeyCode.F, true);
        app.Step(Frame);
        app.Input.BeginFrame();
        app.Input.SetKey(KeyCode.F, false);
        app.Run(60);
        Assert.Equal(1, character.GetComponentInChildren<EchoSkill>()!.LocalStarts);
        Assert.False(button.ButtonUp);
        Assert.Same(home, button.Transform.Parent);
        Assert.False(button.PushTxtObj.ActiveSelf);

        // Up again (the hold over), a press on the button fires it too.
        charge.SkillInProgress = false;
        // The 4 second hold from the first start is still on, since only about one second has run.
        // It has to be cleared first for the charge to climb the last step to full.
        charge.RechargeStatus = 0.999f;
        app.Run(60);
        Assert.True(button.ButtonUp);
        var at = app.MainCamera!.WorldToScreenPoint(button.Transform.Position);
        app.Input.BeginFrame();
        app.Input.SetMouse(new Vector2(at.X, at.Y), true);
        app.Step(Frame);
        app.Input.BeginFrame();
        app.Input.SetMouse(new Vector2(at.X, at.Y), false);
        app.Run(10);
        Assert.Equal(2, character.GetComponentInChildren<EchoSkill>()!.LocalStarts);
        Assert.False(button.ButtonUp);
    }

    [Fact]
    public void Pressing_before_the_charge_is_full_does_nothing()
    {
        var app = SkillRig.NewApp();
        var (character, main, charge) = SkillRig.OwnCharacter(app, SkillRig.EchoCharacter);
        // One second of a 10 second charge leaves it near 0.1: above zero, so a start that wrongly
        // emptied it would show in the comparison below.
        app.Run(60);
        float before = charge.RechargeStatus;
        main.MainStart();
        Assert.Equal(0, character.GetComponentInChildren<EchoSkill>()!.LocalStarts);
        Assert.Equal(before, charge.RechargeStatus);
    }

    [Fact]
    public void Every_start_holds_the_skill_for_the_templates_time_and_then_it_charges_again()
    {
        var app = SkillRig.NewApp();
        var (_, main, charge) = SkillRig.OwnCharacter(app, SkillRig.EchoCharacter);
        // The second pass shows that the hold is set anew by each start and is not used up by the
        // first.
        for (int start = 0; start < 2; start++)
        {
            charge.RechargeStatus = 1f;
            main.MainStart();
            Assert.True(charge.SkillInProgress);
            // This runs 234 frames, just under the 240 that make 4 seconds. The 12 frames below
            // bring it to 246, so the charge has then had at most about 0.1 of its 10 seconds, or
            // 0.01, which fits the upper limit of 0.02.
            app.Run((int)(3.9f * 60));
            Assert.True(charge.SkillInProgress, $"start {start}: still held before 4 s");
            Assert.Equal(0f, charge.RechargeStatus);
            app.Run(12);
            Assert.False(charge.SkillInProgress, $"start {start}: charging again after 4 s");
            Assert.InRange(charge.RechargeStatus, 0f, 0.02f);
        }
    }
}
