/*
 * Checks how SkillMainSetup.MainStart spreads a skill: the firing phone runs the local start, and
 * the event it sends runs the network start on the phones in the room, itself included. The
 * two-phone test needs the room joined and the arena loaded before the character is created; the
 * other tests use a single app from SkillRig.
 */
using System.Numerics;
using Cellblast.Engine;
using Cellblast.Game.Tests.Support;

namespace Cellblast.Game.Tests.skills;

/// <summary>Starting a skill: on the phone that fires it, on every other phone through the skill-start event, and
/// the atomic bomb.</summary>
public class SkillStartTests
{
    [Fact]
    public void A_fired_skill_starts_on_every_phone_through_the_skill_start_event()
    {
        var phones = new Phones(2, p =>
        {
            // The echo template has to be registered on both phones, because each one builds its
            // own copy of the character from the template name in the creation event.
            MatchWorld.Install(p);
            SkillRig.Register(p.App);
        });
        phones.Connect(p => p.Data().PlayerID);
        phones.JoinRoom("skills", 4);
        foreach (var p in phones.All) p.LoadEventArena(offline: false);
        phones[0].Sender().PhotonInstantiateObject(SkillRig.EchoCharacter, new Vector3(1, 1, 1), Quaternion.Identity, "hero", "", Vector3.Zero, "", 0f);
        Assert.True(phones.RunUntil(() => phones.All.All(p => p.App.Find("hero") != null), 3));

        var main = phones[0].App.Find("hero")!.GetComponentInChildren<SkillMainSetup>()!;
        main.SkillRechargeScr!.RechargeStatus = 1f;
        main.MainStart();
        // The network count must reach 1 on the firing phone too, while the local count below
        // stays 0 on the other.
        Assert.True(phones.RunUntil(() => phones.All.All(p => p.App.Find("hero")!.GetComponentInChildren<EchoSkill>()!.NetworkStarts == 1), 3));
        Assert.Equal(1, phones[0].App.Find("hero")!.GetComponentInChildren<EchoSkill>()!.LocalStarts);
        Assert.Equal(0, phones[1].App.Find("hero")!.GetComponentInChildren<EchoSkill>()!.LocalStarts);
        Assert.Equal(0f, main.SkillRechargeScr.RechargeStatus);
    }

    [Fact]
    public void The_skill_object_registers_with_its_character()
    {
        var app = SkillRig.NewApp();
        var (character, main, _) = SkillRig.OwnCharacter(app, CharacterTemplates.Prefab + "_" + CharacterTemplates.DefaultColor);
        Assert.Same(main.SceneObject, character.GetComponent<playerSetup_script>()!.LinkToSkillObject);
        Assert.Equal(Vector3.Zero, main.Transform.LocalPosition);
        Assert.NotNull(main.GetComponent<SkillAtomic>());
    }

    [Fact]
    public void An_atomic_bomb_without_a_bomb_to_drop_gives_the_charge_back()
    {
        var app = SkillRig.NewApp();
        var (character, main, charge) = SkillRig.OwnCharacter(app, CharacterTemplates.Prefab + "_" + CharacterTemplates.DefaultColor);
        // With no bombs left the atomic skill cannot drop one, so the start has to be undone
        // completely: the charge is back at 1 and no hold is left running.
        character.GetComponent<playerSetup_script>()!.BombCount = 0;
        charge.RechargeStatus = 1f;
        main.MainStart();
        Assert.Equal(1f, charge.RechargeStatus);
        Assert.False(charge.SkillInProgress);
    }
}
