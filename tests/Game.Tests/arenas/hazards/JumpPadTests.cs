/*
 * Pops the spring pad with the clip from the Lvl10 arena file and checks who is thrown and where
 * they land. Pad builds a field with an idle pad, the test puts characters or a bomb on or beside
 * it and lets them settle, and the Anim1 trigger then starts the clip that makes the throw. For a
 * player, disabeSpeedSetup marks the flight: it turns true at the throw and false once steering
 * returns. For a bot, the sign is a stun time above zero.
 */
using System.Numerics;
using Cellblast.Engine;
using Cellblast.Game.Tests.skills.casting;
using static Cellblast.Game.Tests.ai.GridArena;

namespace Cellblast.Game.Tests.Arenas.Hazards;

/// <summary>The spring pad of the lap arena, popped by the arena's own clip: what stands on it flies off along
/// the pad's forward and lands a few cells on; what stands beside it stays.</summary>
public class JumpPadTests
{
    private static readonly Vector3 PadCell = V(5, 1, 3);

    /// <summary>
    /// The controller is read from the arena file, so a change to the clip's timing there reaches
    /// these tests, including the waits built around the throw at 0.9 s.
    /// </summary>
    private static AnimatorController PadPop() =>
        ArenaParser.Parse(File.ReadAllText(Path.Combine(ArenaCatalog.DefaultDirectory, "Lvl10.arena")), "Lvl10.arena")
            .Animators["PadPop"].Controller;

    /// <summary>
    /// The yaw is given in degrees and turned into radians for the quaternion. Forward becomes (sin
    /// yaw, 0, cos yaw), so 90 gives +x.
    /// </summary>
    private static (SkillField field, JumpPadScript pad) Pad(float yaw)
    {
        var field = new SkillField(11, 9);
        var o = field.App.Instantiate(HazardTemplates.JumpPad, PadCell, Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, 0, 0));
        o.Add(new Animator { Controller = PadPop() });
        return (field, o.GetComponent<JumpPadScript>()!);
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]     // forward is +z
    [InlineData(180f, 0f, -1f)]  // the left lane's pad, turned round
    [InlineData(90f, 1f, 0f)]
    public void A_character_on_the_pad_leaves_it_upward_and_lands_three_cells_on_along_the_pads_forward(float yaw, float dx, float dz)
    {
        var (field, pad) = Pad(yaw);
        var player = field.Character("utkonos", PadCell, SkillField.LocalId);
        field.Run(0.3f);
        var body = player.GetComponent<Rigidbody>()!;
        var controller = player.GetComponent<Controller_Script_2>()!;

        pad.GetComponent<Animator>()!.SetTrigger("Anim1");
        Assert.True(field.App.RunUntil(() => controller.disabeSpeedSetup, 1.5f), "the pad never threw the player");
        // Half the flight time is about the top of the arc, where the height is easiest to tell
        // from standing.
        field.App.RunUntil(() => false, pad.FlightTime / 2);
        Assert.True(player.Transform.Position.Y > PadCell.Y + 0.6f, $"the player did not leave the pad upward ({player.Transform.Position})");

        Assert.True(field.App.RunUntil(() => !controller.disabeSpeedSetup, 3f), "the player never got steering back");
        field.Run(0.3f);
        var landed = player.Transform.Position;
        // With a throw of three cells and yaw 0, the target is (5, 1, 6).
        var target = PadCell + pad.ThrowCells * V(dx, 0, dz);
        // The landing height is replaced by 1, so this measures the error over the ground only;
        // the next check covers the height.
        Assert.True(Vector3.Distance(V(landed.X, 1, landed.Z), target) < 0.5f, $"landed at {landed}, not at {target}");
        Assert.InRange(landed.Y, 0.8f, 1.3f);
        Assert.False(body.UseGravity);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(-1f, -1f)]
    public void A_character_beside_the_pad_when_it_pops_is_not_moved(float dx, float dz)
    {
        var (field, pad) = Pad(0f);
        var at = PadCell + V(dx, 0, dz);
        var player = field.Character("utkonos", at, SkillField.LocalId);
        field.Run(0.3f);
        pad.GetComponent<Animator>()!.SetTrigger("Anim1");
        // Long enough for the whole pop, whose throw comes 0.9 s into the clip, and for any flight
        // to show.
        field.Run(2.5f);
        Assert.False(player.GetComponent<Controller_Script_2>()!.disabeSpeedSetup);
        Assert.True(Vector3.Distance(player.Transform.Position, at) < 0.05f, $"moved to {player.Transform.Position}");
    }

    [Fact]
    public void A_bot_and_a_bomb_on_the_pad_are_thrown_and_a_character_another_phone_steers_is_left_to_it()
    {
        var (field, pad) = Pad(0f);
        var bot = field.Character("panda", PadCell + V(0, 0, -2), "bot", bot: true);
        // The player and the bomb stand 0.3 to either side of the centre, both on the pad but not
        // in the same spot. The id differs from SkillField.LocalId, which makes this character one
        // that another phone steers.
        var remote = field.Character("utkonos", PadCell + V(0.3f, 0, 0), "remote");
        var bomb = field.Bomb(PadCell + V(-0.3f, 0, 0));
        field.Run(0.3f);
        var remoteAt = remote.Transform.Position;

        pad.GetComponent<Animator>()!.SetTrigger("Anim1");
        field.Run(0.8f); // the pop throws 0.9 s into its clip: the bot, which walks about, is put on the pad first
        bot.Transform.Position = PadCell;
        // Clears the walking speed, so the forward speed checked below comes from the throw.
        bot.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        Assert.True(field.App.RunUntil(() => bot.GetComponentInChildren<BotScript>()!.StunTime > 0f, 0.5f), $"the bot was never thrown ({bot.Transform.Position})");
        field.App.RunUntil(() => false, 0.1f);
        Assert.True(bot.GetComponent<Rigidbody>()!.Velocity.Z > 1f);
        Assert.True(bomb.Velocity.Z > 1f, $"the bomb was not thrown ({bomb.Velocity})");
        // Compared to one decimal place, which allows for slight drift but not for a throw.
        Assert.Equal(remoteAt.Z, remote.Transform.Position.Z, 1);
    }
}
