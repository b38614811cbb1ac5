/*
 * Tests the rocket jump from its smallest part upwards: first the height step alone, then a
 * player's whole flight, a flight past the floor's edge and a bot's flight. The flight tests let
 * the character settle for 0.2 seconds, fire the skill and then sample heights or bot settings at
 * times worked out from FlyUpTime and FlyFreezeTime. Heights over the floor are measured from
 * SkillField.FloorTop, not from y = 0.
 */
using System.Numerics;
using Cellblast.Engine;
using static Cellblast.Game.Tests.ai.GridArena;

namespace Cellblast.Game.Tests.skills.casting;

/// <summary>The rocket jump: the three height probes, the flight of a player over the floor and off its edge, and a
/// bot's raised route and lowered detector.</summary>
public class RocketJumpTests
{
    /// <summary>
    /// The three probes reach 6, 7 and 8 units down, and the shortest one that finds ground decides
    /// the step. At 6.5 the first misses and the second hits, giving 0.1; at 8.5 all miss, giving
    /// -0.3.
    /// </summary>
    [Theory]
    [InlineData(3f, 0.3f)]    // ground within 6: up 0.3
    [InlineData(5.9f, 0.3f)]
    [InlineData(6.5f, 0.1f)]  // within 7 but not 6: up 0.1
    [InlineData(7.5f, 0f)]    // between 7 and 8: stays
    [InlineData(8.5f, -0.3f)] // nothing within 8: down 0.3
    public void The_height_probes_lift_or_lower_by_the_height_of_the_ground_below(float height, float expected)
    {
        var field = new SkillField();
        var from = V(5, SkillField.FloorTop + height, 3);
        Assert.Equal(expected, SkillRocketJump.HeightStep(field.App.Physics, from, GameLayers.ObstacleMask), 3);
    }

    [Fact]
    public void A_player_rises_and_hovers_7_to_8_units_over_the_floor_for_the_flight_then_comes_down()
    {
        var field = new SkillField();
        var hero = field.Character("krot", V(5, 1, 3), SkillField.LocalId);
        var rocket = hero.GetComponentInChildren<SkillRocketJump>()!;
        field.Run(0.2f);
        SkillField.Fire(hero);
        var charge = SkillField.Skill(hero).SkillRechargeScr!;
        float flight = rocket.FlyUpTime + rocket.FlyFreezeTime;
        // The hold on the charge must equal the flight time, so that the skill cannot charge again
        // while the character is in the air.
        Assert.Equal(flight, SkillField.Skill(hero).RestartSkillRechargeAfter);

        // The climb is left out of the samples, as it would pull the lowest height down to the
        // floor.
        field.Run(1.5f);
        float low = float.MaxValue, high = float.MinValue;
        // The condition returns false each time, so the run lasts its full time and the lambda
        // only samples the height. With the 1.5 seconds before it, sampling ends 0.2 seconds short
        // of the flight's end, ahead of the descent.
        field.App.RunUntil(() =>
        {
            float above = hero.Transform.Position.Y - SkillField.FloorTop;
            low = MathF.Min(low, above);
            high = MathF.Max(high, above);
            return false;
        }, flight - 1.7f);
        Assert.InRange(low, 7f, 8.05f);
        Assert.InRange(high, 7f, 8.05f);
        Assert.True(charge.SkillInProgress);

        field.Run(2f);
        Assert.False(charge.SkillInProgress);
        Assert.InRange(hero.Transform.Position.Y, 0.95f, 1.1f);
    }

    [Fact]
    public void Off_the_arena_with_no_ground_within_8_units_the_flyer_sinks_3_units_a_second()
    {
        // Three cells along x leave no floor anywhere near x = 30, so all three probes miss there.
        var field = new SkillField(width: 3);
        var hero = field.Character("krot", V(1, 1, 3), SkillField.LocalId);
        field.Run(0.2f);
        SkillField.Fire(hero);
        field.Run(1f);
        // Flown beyond the edge (the player steers the flight).
        hero.Transform.Position = V(30, 9f, 3);
        field.Run(0.05f);
        float before = hero.Transform.Position.Y;
        field.Run(1f);
        // Steps of 0.3 at 3 units a second are ten a second, so the range allows for one step more
        // or less within the measured second.
        Assert.InRange(before - hero.Transform.Position.Y, 2.6f, 3.4f);
    }

    [Fact]
    public void A_flying_bot_walks_its_route_7_units_higher_with_its_detector_at_floor_level_and_both_return_after()
    {
        var field = new SkillField();
        var bot = field.Character("krot", V(5, 1, 3), "bot", bot: true);
        var brain = bot.GetComponentInChildren<BotScript>()!;
        var detector = brain.PlayersDetectScriptComp!.GetComponent<SphereCollider>()!;
        field.Run(0.2f);
        SkillField.Fire(bot);
        // Checked with no run in between, so firing must change the bot's settings at once.
        Assert.Equal(V(0, 7, 0), brain.AdjastRoutePosition);
        Assert.True(brain.FallDisable);
        // The detector moves with the body, so an offset of 7 down cancels the raised route and
        // keeps it at the height of the players on the ground.
        Assert.Equal(V(0, -7, 0), detector.Center);

        var rocket = bot.GetComponentInChildren<SkillRocketJump>()!;
        field.Run(rocket.FlyUpTime + rocket.FlyFreezeTime + 0.3f);
        Assert.Equal(Vector3.Zero, brain.AdjastRoutePosition);
        Assert.False(brain.FallDisable);
        Assert.Equal(Vector3.Zero, detector.Center);
    }
}
