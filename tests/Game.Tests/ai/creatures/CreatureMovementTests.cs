/*
 * Puts creatures into a straight corridor and checks where they go: which character or target they
 * choose, how they pass a block or a power-up, how far off they stop, and how long a pause holds
 * them. Each test places its objects along x, then steps the match through Run or App.RunUntil.
 * Time passes only inside those calls, so whatever is set between them takes effect from the next
 * step. RunUntil can end early when its condition holds, while Run uses up its whole time.
 */
using System.Numerics;
using Cellblast.Engine;
using static Cellblast.Game.Tests.ai.GridArena;

namespace Cellblast.Game.Tests.ai;

/// <summary>How a creature finds its character, walks to it and over what stands in its way.</summary>
public class CreatureMovementTests
{
    [Fact]
    public void A_creature_waits_while_another_phones_player_is_nearer_then_chases_the_local_one_over_a_one_cell_block()
    {
        // The R is the sixth cell, so the block stands at x = 5, between the creature at 2 and the
        // local player at 10; the chase has to go over it.
        var field = new CreatureField(Corridor("____________", ".....R......"));
        var local = field.Local(V(10, 1, 0));
        var other = field.Other(V(0, 1, 0));
        // From x = 2 the other player is 2 units away and the local one 8, so the creature starts
        // out with the other as its nearest.
        var rabbit = field.Creature(CreatureTemplates.StandardRabbit, 2, 0);
        var chaser = rabbit.GetComponent<FollowNearPlayerScript>()!;
        field.Run(1f);
        Assert.Same(other, chaser.NearestPlayer);
        Assert.InRange(rabbit.Transform.Position.X, 1.95f, 2.05f);

        // The other phone's player walks off; the local one is now strictly nearest.
        other.Transform.Position = V(-20, 1, 0);
        float highest = 0;
        bool climbedOnBlock = false;
        App app = field.App;
        app.RunUntil(() =>
        {
            var p = rabbit.Transform.Position;
            highest = MathF.Max(highest, p.Y);
            // Height counts only within 0.3 of the block's centre, so a leap that peaks before or
            // after the block does not pass for standing on it.
            if (MathF.Abs(p.X - 5) < 0.3f && p.Y > 2.4f) climbedOnBlock = true;
            return p.X > 8.5f;
        }, 20);
        Assert.Same(local, chaser.NearestPlayer);
        Assert.True(climbedOnBlock, $"the creature never stood on the block (highest {highest})");
        // The loop above may stop as soon as x passes 8.5, with the creature still moving; these
        // seconds let it settle before its height and distance are read.
        field.Run(3f);
        var end = rabbit.Transform.Position;
        // Back on the floor, and at its keeping distance from the player.
        Assert.InRange(end.Y, CreatureField.Pivot - 0.06f, CreatureField.Pivot + 0.1f);
        Assert.InRange(10 - end.X, 1.2f, 1.6f);
    }

    [Fact]
    public void A_creature_gets_past_a_power_up_in_its_way()
    {
        var field = new CreatureField(Corridor("____________", "............"));
        field.Local(V(10, 1, 0));
        var power = field.App.Instantiate("PowerUp_Bomb", V(4, 1, 0), Quaternion.Identity);
        var rabbit = field.Creature(CreatureTemplates.StandardRabbit, 1, 0);
        // The result is not needed here: the assertion below reads the position again, and after a
        // timeout its message tells where the creature got stuck.
        field.App.RunUntil(() => rabbit.Transform.Position.X > 6f, 8f);
        Assert.True(rabbit.Transform.Position.X > 6f, $"held at {rabbit.Transform.Position} by the power-up at x = 4");
        // Walked through it: the power-up is neither shoved along nor taken.
        Assert.False(power.IsDestroyed);
        Assert.InRange(power.Transform.Position.X, 3.9f, 4.1f);
    }

    [Theory]
    [InlineData(1.42f, false, 0f)]   // exactly at the keeping distance: stands
    [InlineData(1.0f, false, 0f)]    // nearer, no stepping back: stands
    [InlineData(1.0f, true, -1f)]    // nearer and stepping back: backs away
    [InlineData(3.0f, false, 1f)]    // farther: walks on
    public void A_creature_keeps_its_distance(float distance, bool stepBack, float expectedDirection)
    {
        var field = new CreatureField(Corridor("____________", "............"));
        // The creature stands at x = 0 and the player at x = distance, so a positive x velocity
        // means walking towards the player and a negative one backing away.
        field.Local(V(distance, 1, 0));
        var rabbit = field.Creature(CreatureTemplates.StandardRabbit, 0, 0);
        var chaser = rabbit.GetComponent<FollowNearPlayerScript>()!;
        chaser.StepBackIfCloser = stepBack;
        // A short interval between movement decisions, so that one falls within the 0.15 s run
        // before the velocity is read.
        chaser.MoveUpdateTime = 0.1f;
        field.Run(0.05f);
        field.Run(0.1f);
        float vx = rabbit.GetComponent<Rigidbody>()!.Velocity.X;
        // Rounding first turns a leftover drift such as 0.0004 into 0, whose sign is 0; without it
        // a standing creature could count as walking.
        Assert.Equal(expectedDirection, MathF.Sign(MathF.Round(vx, 3)));
    }

    [Fact]
    public void A_standard_creature_of_a_spawner_heads_for_the_nearest_listed_target_rather_than_the_player()
    {
        var field = new CreatureField(Corridor("____________", "............"));
        field.Local(V(10, 1, 0));
        var spawner = field.Match.SceneObject.Add(new CreateRabbitScript_infinity { Enabled = false });
        var near = field.App.CreateObject("TargetNear");
        near.Transform.Position = V(0, 1, 0);
        var far = field.App.CreateObject("TargetFar");
        far.Transform.Position = V(11, 1, 0);
        // The far target is listed first, so taking the first entry would fail. From x = 3 the
        // near one is 3 units away, the player 7 and the far one 8, and only the near one lies to
        // the left.
        spawner.TargetListStandart.AddRange([far, near]);
        var rabbit = field.Creature(CreatureTemplates.StandardRabbit, 3, 0);
        rabbit.GetComponent<FollowNearPlayerScript>()!.CreateRabbitScript_infinity_LinkToMainComp = spawner;
        field.Run(1.5f);
        Assert.Same(near, rabbit.GetComponent<FollowNearPlayerScript>()!.TargetObj);
        Assert.True(rabbit.Transform.Position.X < 2.5f, $"went the wrong way: {rabbit.Transform.Position}");
    }

    [Fact]
    public void A_paused_creature_stands_until_the_pause_is_over()
    {
        var field = new CreatureField(Corridor("____________", "............"));
        field.Local(V(10, 1, 0));
        var rabbit = field.Creature(CreatureTemplates.StandardRabbit, 2, 0);
        var chaser = rabbit.GetComponent<FollowNearPlayerScript>()!;
        field.Run(0.2f);
        chaser.MovementPause = true;
        // Speed left from the walk could carry the creature beyond the 0.01 allowed below, so it
        // is cleared along with setting the pause.
        rabbit.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        chaser.MovementPauseFunc(1f);
        chaser.MovementPauseFunc(0.5f); // a shorter pause does not cut the running one
        float x = rabbit.Transform.Position.X;
        // At 0.9 s the 0.5 s pause would be over but the 1 s one is not, so standing still here
        // proves that the longer one counts. The next run reaches 1.4 s, past both.
        field.Run(0.9f);
        Assert.True(chaser.MovementPause);
        Assert.InRange(rabbit.Transform.Position.X, x - 0.01f, x + 0.01f);
        field.Run(0.5f);
        Assert.False(chaser.MovementPause);
        Assert.True(rabbit.Transform.Position.X > x + 0.05f);
    }
}
