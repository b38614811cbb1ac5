/*
 * Checks the stamp that throws whatever stands beside its centre, first the pure direction rule in
 * SkillCast.GridDirection, then the blow itself on a player, a bot, a bomb and a creature. The
 * blow tests place the target one cell from Centre, spawn the effect there and wait with RunUntil
 * for the first sign of a hit: a flag, a stun timer or a changed collider size. A further 0.03
 * seconds is run before velocities are read. Later checks count their time from that hit, so the
 * order and length of the Run calls matter.
 */
using System.Numerics;
using Cellblast.Engine;
using Cellblast.Game.Tests.ai;
using static Cellblast.Game.Tests.ai.GridArena;

namespace Cellblast.Game.Tests.skills.casting;

/// <summary>The sumo stamp: the grid directions things fly along, a player thrown and stunned, the caster spared,
/// a bot's fixed stun, and a bomb knocked aside with its collider shrunk for a moment.</summary>
public class YokozunaThrowTests
{
    private static readonly Vector3 Centre = V(5, 1, 3);

    /// <summary>
    /// Directions are whole steps of -1, 0 or 1 on each axis. A side offset of 0.35 against 1 is
    /// dropped, while 0.9 against 1.1 counts as a full diagonal step.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(-1f, 0f, -1f, 0f)]
    [InlineData(0f, 1f, 0f, 1f)]
    [InlineData(0f, -1f, 0f, -1f)]
    [InlineData(1f, 1f, 1f, 1f)]
    [InlineData(-1f, 1f, -1f, 1f)]
    [InlineData(1f, -1f, 1f, -1f)]
    [InlineData(-1f, -1f, -1f, -1f)]
    [InlineData(1f, 0.35f, 1f, 0f)]   // mostly east: straight east
    [InlineData(0.9f, 1.1f, 1f, 1f)]  // about diagonal: the diagonal
    [InlineData(0f, 0f, 0f, 0f)]      // on the centre: nowhere
    public void Things_fly_along_the_grids_lines_and_diagonals(float dx, float dz, float a, float b)
    {
        // The target is raised by 0.7 in each case, and the expected direction takes no account of
        // it.
        var (ga, gb) = SkillCast.GridDirection(Centre, Centre + V(dx, 0.7f, dz));
        Assert.Equal((a, b), (ga, gb));
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(1f, 1f)]
    public void A_player_beside_the_caster_is_thrown_away_along_the_grid_and_stunned_while_the_caster_is_spared(float dx, float dz)
    {
        var field = new SkillField();
        var player = field.Character("utkonos", Centre + V(dx, 0, dz), SkillField.LocalId);
        var caster = field.Character("panda", Centre, "caster");
        field.Run(0.2f);
        // The blow carries the caster's name, and the caster stands exactly on its centre.
        var blow = field.Effect(SkillEffectTemplates.YokozunThrow, Centre, caster.Name).GetComponent<YokozunThrowObjScript>()!;
        var controller = player.GetComponent<Controller_Script_2>()!;
        var body = player.GetComponent<Rigidbody>()!;
        Assert.True(field.App.RunUntil(() => controller.disabeSpeedSetup, 1f), "the player was never thrown");
        field.Run(0.03f);
        // Both axes get the full power on a diagonal: for (1, 1) the speed is HitPowerPlayer along
        // x and again along z, about 1.41 times that of a straight throw.
        Assert.Equal(dx * blow.HitPowerPlayer, body.Velocity.X, 1);
        Assert.Equal(dz * blow.HitPowerPlayer, body.Velocity.Z, 1);
        // Gravity is on only for the throw; it must be off again when the stun ends, as checked
        // below.
        Assert.True(body.UseGravity);
        Assert.Contains(player.Transform.Children, t => t.SceneObject.GetComponent<ParticleSystem>() != null && t.SceneObject.Name.StartsWith("obj_"));
        // Compared exactly, so even a small push on the caster fails the test.
        Assert.Equal(Centre, caster.Transform.Position);

        field.Run(blow.StunnedTime + 0.1f);
        Assert.False(controller.disabeSpeedSetup);
        Assert.False(body.UseGravity);
    }

    /// <summary>
    /// Stun times of 1 and 6 lie on either side of 3, so a bot that took its stun from the blow
    /// would fail one of the two cases.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(6f)]
    public void A_bot_is_stunned_for_3_seconds_whatever_the_blows_stun_time(float stunnedTime)
    {
        var field = new SkillField();
        var bot = field.Character("utkonos", Centre + V(0, 0, 1), "bot", bot: true);
        var brain = bot.GetComponentInChildren<BotScript>()!;
        field.Run(0.2f);
        // The callback changes the blow's stun time as the effect is set up, before the test runs
        // any more time.
        field.Effect(SkillEffectTemplates.YokozunThrow, Centre, "caster", o => o.GetComponent<YokozunThrowObjScript>()!.StunnedTime = stunnedTime);
        Assert.True(field.App.RunUntil(() => brain.StunTime > 0f, 1f), $"the bot was never stunned (at {bot.Transform.Position})");
        // The timer is read as soon as it is set, so hardly any of the 3 seconds has run off.
        Assert.InRange(brain.StunTime, 2.9f, 3f);
        field.Run(0.03f);
        Assert.True(bot.GetComponent<Rigidbody>()!.Velocity.Z > 0f);
    }

    [Fact]
    public void A_bomb_beside_the_caster_flies_off_with_its_collider_a_tenth_smaller_for_the_first_tenth_of_a_second()
    {
        var field = new SkillField();
        var body = field.Bomb(Centre + V(-1, 0, 0));
        var box = body.SceneObject.GetComponent<BoxCollider>()!;
        var size = box.Size;
        var blow = field.Effect(SkillEffectTemplates.YokozunThrow, Centre, "caster").GetComponent<YokozunThrowObjScript>()!;
        // The change of size marks the moment of the hit, and the times below count from it.
        Assert.True(field.App.RunUntil(() => box.Size != size, 1f), "the bomb was never knocked");
        Assert.Equal(size * 0.9f, box.Size);
        field.Run(0.03f);
        // The bomb lies on the -x side, so it flies towards -x; a fifth of the power is allowed as
        // loss.
        Assert.True(body.Velocity.X < -blow.HitPowerBomb * 0.8f, $"velocity {body.Velocity}");
        Assert.True(body.SceneObject.Transform.Position.Y > Centre.Y + 0.9f);
        Assert.Contains(body.SceneObject.Transform.Children, t => t.SceneObject.Name == EffectTemplates.Kick);
        // 0.03 + 0.09 = 0.12 seconds after the hit, just past the tenth of a second for which the
        // box is smaller.
        field.Run(0.09f);
        Assert.Equal(size, box.Size);
    }

    [Fact]
    public void A_creature_beside_the_blow_is_thrown_and_paused_for_the_stun_time()
    {
        var field = new SkillField();
        // Gives the creature somebody to walk towards, well away from the blow.
        field.Character("utkonos", V(9, 1, 6), SkillField.LocalId);
        var rabbit = field.Creatures.Creature(CreatureTemplates.StandardRabbit, Centre.X, Centre.Z - 1);
        var chaser = rabbit.GetComponent<FollowNearPlayerScript>()!;
        var body = rabbit.GetComponent<Rigidbody>()!;
        var blow = field.Effect(SkillEffectTemplates.YokozunThrow, Centre, "caster").GetComponent<YokozunThrowObjScript>()!;
        Assert.True(field.App.RunUntil(() => chaser.MovementPause, 1f), "the creature was never thrown");
        Assert.True(body.UseGravity);
        field.Run(0.03f);
        // Thrown south (on top of its walk towards the player in the north-east) and up.
        Assert.True(body.Velocity.Z < -1.5f && body.Velocity.Y > 2f, $"velocity {body.Velocity}");
        // 0.03 seconds have already run, so this check falls 0.17 before the end of the stun and
        // the next one 0.13 after it.
        field.Run(blow.StunnedTime - 0.2f);
        Assert.True(chaser.MovementPause);
        field.Run(0.3f);
        Assert.False(chaser.MovementPause);
        Assert.False(body.UseGravity);
    }
}
