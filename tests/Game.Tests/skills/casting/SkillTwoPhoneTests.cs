/*
 * Fires one kind of skill on the first phone and waits until both phones show its result on their
 * own copies of the two characters. Each phone gets the same ground, each creates its own player
 * through the creation event, and controls are enabled only on the phone that owns the character.
 * Seen holds the visible result for each kind, and the neighbour's charge is read on the
 * neighbour's own phone.
 */
using System.Numerics;
using Cellblast.Engine;
using Cellblast.Game.Tests.Support;
using static Cellblast.Game.Tests.ai.GridArena;

namespace Cellblast.Game.Tests.skills.casting;

/// <summary>Each skill between two phones in one room: the first phone's player fires it beside the second's, and
/// both phones see the same thing happen to the same characters.</summary>
public class SkillTwoPhoneTests
{
    public static TheoryData<string> Kinds => new() { "krot", "yozh", "panda", "enot" };

    /// <summary>What each phone must come to see: the caster flown, the neighbour lifted, thrown or infected.</summary>
    private static bool Seen(string kind, SceneObject caster, SceneObject neighbour)
    {
        // The limits lie clear of the starting places, the caster at (5, 1, 3) and the neighbour
        // at (6, 1, 3), so no kind passes before its skill has acted.
        var parts = neighbour.FindChild(CharacterPowerupParts.DiseaseName)!;
        return kind switch
        {
            "krot" => caster.Transform.Position.Y > 6f,
            "yozh" => neighbour.Transform.Position.Y > 3f,
            "panda" => neighbour.Transform.Position.X > 6.5f
                       && neighbour.Transform.Children.Any(t => t.SceneObject.GetComponent<ParticleSystem>() is { Loop: true } && t.SceneObject.Name.StartsWith("obj_")),
            "enot" => parts.GetComponent<DeseaseSlowmo_script>()!.deseaseSlowMoTimer > 0f || parts.GetComponent<DeseaseBombDrop_script>()!.deseaseDropBombTimer > 0f,
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Both_phones_see_the_skill_act_on_the_same_characters(string kind)
    {
        var phones = new Phones(2, p => MatchWorld.Install(p));
        phones.Connect(p => p.Data().PlayerID);
        phones.JoinRoom("skills", 4);
        foreach (var p in phones.All)
        {
            p.LoadEventArena(offline: false);
            var ground = p.App.CreateObject("Ground");
            ground.Layer = GameLayers.Terrain;
            ground.Transform.Position = V(5, 0, 3);
            // Centred at (5, 0, 3), the box has its top at y 0.5 and reaches from x -5.5 to 15.5,
            // so a thrown neighbour still has ground beneath it.
            ground.Add(new BoxCollider { Size = new Vector3(21, 1, 13) });
        }
        string casterId = phones[0].Data().PlayerID, neighbourId = phones[1].Data().PlayerID;
        phones[0].Sender().PhotonInstantiateObject(SkillField.Template(kind), V(5, 1, 3), Quaternion.Identity, casterId, "", Vector3.Zero, casterId, 0f);
        phones[1].Sender().PhotonInstantiateObject(SkillField.Template("utkonos"), V(6, 1, 3), Quaternion.Identity, neighbourId, "", Vector3.Zero, neighbourId, 0f);
        // Both phones must hold both characters before the controls are enabled and the skill
        // fired, since the lookups below assume that they are found.
        Assert.True(phones.RunUntil(() => phones.All.All(p => p.App.Find(casterId) != null && p.App.Find(neighbourId) != null), 3));
        phones[0].App.Find(casterId)!.GetComponent<Controller_Script_2>()!.Enabled = true;
        phones[1].App.Find(neighbourId)!.GetComponent<Controller_Script_2>()!.Enabled = true;
        phones.RunSeconds(0.3f);
        var neighbourCharge = SkillField.Skill(phones[1].App.Find(neighbourId)!).SkillRechargeScr!;
        // The charge is frozen at 0.8, so any change in it by the end comes from the skill and not
        // from charging.
        neighbourCharge.RechargeTime = 0f;
        neighbourCharge.RechargeStatus = 0.8f;

        SkillField.Fire(phones[0].App.Find(casterId)!);
        // Both phones have to show the result in the same frame, within 4 seconds; on failure the
        // message lists the positions each one saw.
        Assert.True(phones.RunUntil(() => phones.All.All(p => Seen(kind, p.App.Find(casterId)!, p.App.Find(neighbourId)!)), 4),
            string.Join("; ", phones.All.Select(p => $"{p}: caster {p.App.Find(casterId)!.Transform.Position}, neighbour {p.App.Find(neighbourId)!.Transform.Position}")));
        if (kind != "enot")
            Assert.All(phones.All, p => Assert.Equal(1, SkillField.Skill(p.App.Find(casterId)!).NetworkStartCount));
        // Only the plague empties a victim's charge; the other three kinds must leave it at
        // exactly 0.8.
        Assert.Equal(kind == "enot" ? 0f : 0.8f, neighbourCharge.RechargeStatus);
    }
}
