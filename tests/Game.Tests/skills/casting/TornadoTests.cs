/*
 * Checks how a whirlwind acts on what stands in it, by running the game's own scripts in a
 * simulated field. A test builds a SkillField, puts a whirlwind at Centre (by template, or by
 * letting a character fire it), adds a bomb, character or creature, then moves time on with Run or
 * RunUntil and reads velocities, positions and flags. RunUntil serves as both wait and check: it
 * stops at the first step where its condition holds, so the values read next belong to that
 * moment, and a false result means the time limit passed.
 */
using System.Numerics;
using Cellblast.Engine;
using Cellblast.Game.Tests.ai;
using static Cellblast.Game.Tests.ai.GridArena;

namespace Cellblast.Game.Tests.skills.casting;

/// <summary>The whirlwind: its pull on bombs by offset, the lift of a player up to its top and the hold there, the
/// caster's immunity, a creature's pause outlasting its stay, and its life.</summary>
public class TornadoTests
{
    private static readonly Vector3 Centre = V(5, 1, 3);

    /// <summary>
    /// The two axes are worked out separately. At (1.2, 0.6) the distance is 1.34, so x, being over
    /// 1, gets 1.2 / 1.34 x 7 = 6.26, while z, being under 1, gets 0.6 x 7 = 4.2. The sign points
    /// back to the centre.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, -3.5f, 0f)]    // half a unit off on x: 7 x 0.5
    [InlineData(-0.3f, 0f, 2.1f, 0f)]
    [InlineData(1.4f, 0f, -7f, 0f)]      // more than a unit off: the full pull
    [InlineData(0.5f, 0.5f, -3.5f, -3.5f)]
    [InlineData(1.2f, 0.6f, -6.26f, -4.2f)] // x: the unit vector's share of 7; z: 7 x 0.6
    public void A_bomb_inside_is_pulled_at_full_speed_far_out_and_by_its_offset_near_the_centre(float dx, float dz, float vx, float vz)
    {
        var field = new SkillField();
        field.Effect(SkillEffectTemplates.Tornado, Centre, "caster");
        var body = field.Bomb(Centre + V(dx, 0, dz));
        // Stops at the first pull, before the bomb has moved far enough to change the offset that
        // the expected speeds are worked out from.
        Assert.True(field.App.RunUntil(() => body.Velocity != Vector3.Zero, 2f), "the bomb was never pulled");
        Assert.Equal(vx, body.Velocity.X, 1);
        Assert.Equal(vz, body.Velocity.Z, 1);
        // The upward speed is the same 3 for the five offsets; it does not depend on the distance
        // from the centre.
        Assert.Equal(3f, body.Velocity.Y, 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Another_player_or_a_bot_inside_is_drawn_in_at_7_a_second_and_lifted_to_5_above_the_base_then_held_there(bool bot)
    {
        var field = new SkillField();
        var tornado = field.Effect(SkillEffectTemplates.Tornado, Centre, "caster").GetComponent<TornadoObjScript>()!;
        // Inside once it works: a bot beside a whirlwind that is still starting steps out of its reach.
        field.Run(tornado.TornadoColliderStartDelay + 0.05f);
        var player = field.Character("utkonos", Centre + V(1, 0, 0), bot ? "bot" : SkillField.LocalId, bot);
        var controller = player.GetComponent<Controller_Script_2>()!;
        // Null for a human player, so it may be read only when bot is true.
        var brain = player.GetComponentInChildren<BotScript>();
        Vector3 firstPull = Vector3.Zero;
        // The pull arrives in AddSpeed, on the brain for a bot and on the controller for a player.
        // The assignment inside the condition keeps the value of the step that ended the wait.
        Assert.True(field.App.RunUntil(() => (firstPull = bot ? brain!.AddSpeed : controller.AddSpeed) != Vector3.Zero, 2f), "never pulled");
        Assert.Equal(-7f, firstPull.X, 1);
        // The lift contains the fall speed as well as PlayerYspeed.
        Assert.Equal(controller.fall_speed + tornado.PlayerYspeed, firstPull.Y, 2);

        field.Run(3f);
        float top = Centre.Y + tornado.Y_up;
        float low = float.MaxValue, high = float.MinValue;
        // The condition returns false on purpose: the wait then lasts its full 2 seconds and
        // samples the height throughout, so a bob or a slow sink would widen low and high.
        field.App.RunUntil(() =>
        {
            low = MathF.Min(low, player.Transform.Position.Y);
            high = MathF.Max(high, player.Transform.Position.Y);
            return false;
        }, 2f);
        Assert.InRange(low, top - 0.2f, top + 0.3f);
        Assert.InRange(high, top - 0.2f, top + 0.3f);
        var flat = player.Transform.Position - Centre;
        Assert.True(MathF.Sqrt(flat.X * flat.X + flat.Z * flat.Z) < 0.5f, $"not drawn to the centre: {player.Transform.Position}");
    }

    [Fact]
    public void The_caster_inside_its_own_whirlwind_is_not_pulled()
    {
        var field = new SkillField();
        var caster = field.Character("yozh", Centre + V(0.4f, 0, 0), SkillField.LocalId);
        field.Run(0.2f);
        // The cast moves the caster from x 5.4 to the cell centre at 5, which is why both
        // positions are compared with Centre and not with the starting point.
        SkillField.Fire(caster);
        var tornado = Assert.Single(field.App.FindAll<TornadoObjScript>());
        Assert.Equal(caster.Name, tornado.MasterPlayerID);
        // Set on the grid by the cast, then left where it stands.
        Assert.Equal(Centre.X, caster.Transform.Position.X, 3);
        Assert.Equal(Centre.X, tornado.Transform.Position.X, 3);
        field.Run(2f);
        Assert.Equal(Centre.X, caster.Transform.Position.X, 2);
        // Staying near height 1 shows that the lift is withheld too, not just the sideways pull.
        Assert.InRange(caster.Transform.Position.Y, 0.95f, 1.1f);
    }

    [Fact]
    public void A_creature_inside_stays_paused_for_about_a_second_after_it_leaves()
    {
        var field = new SkillField();
        field.Character("utkonos", V(9, 1, 6), SkillField.LocalId);
        var rabbit = field.Creatures.Creature(CreatureTemplates.StandardRabbit, Centre.X + 0.8f, Centre.Z);
        var chaser = rabbit.GetComponent<FollowNearPlayerScript>()!;
        field.Effect(SkillEffectTemplates.Tornado, Centre, "caster");
        Assert.True(field.App.RunUntil(() => chaser.MovementPause, 2f), "the creature was never paused");
        field.Run(0.5f);
        // Without this the speed left from the pull would carry the creature on from the place it
        // is moved to.
        rabbit.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        rabbit.Transform.Position = V(1, CreatureField.Pivot, 1);
        field.Run(0.8f);
        Assert.True(chaser.MovementPause, "the pause ended too soon after leaving");
        // 0.8 + 0.4 = 1.2 seconds since leaving, so the pause has to end between 0.8 and 1.2.
        field.Run(0.4f);
        Assert.False(chaser.MovementPause, "the pause outlasted a second after leaving");
    }

    [Fact]
    public void The_whirlwind_works_after_its_start_delay_for_its_time_and_then_goes()
    {
        var field = new SkillField();
        var tornado = field.Effect(SkillEffectTemplates.Tornado, Centre, "caster").GetComponent<TornadoObjScript>()!;
        // The collider is off at 0.4 seconds and on at 0.6, which brackets the start delay.
        field.Run(0.4f);
        Assert.False(tornado.TornadoCollider!.Enabled);
        field.Run(0.2f);
        Assert.True(tornado.TornadoCollider.Enabled);
        field.Run(tornado.TornadoTime + 0.1f);
        Assert.True(tornado.IsDestroyed || tornado.SceneObject.IsDestroyed);
    }
}
