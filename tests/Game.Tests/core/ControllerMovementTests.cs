/*
 * Runs the controller's physics on a small block arena in a headless App and checks hops, hover,
 * falling and speed handling. Arena builds terrain and character and takes one step; Walk then
 * holds a direction, stepping 0.02 seconds at a time, and returns one log entry per step. Tests
 * find the start of a hop or of its second stage by comparing neighbouring entries. Input is
 * written straight into the controller, with no fingers or keys involved.
 */
using System.Numerics;
using Cellblast.Engine;
using Cellblast.Game;

namespace Cellblast.Game.Tests.core;

/// <summary>The controller's physics side on a small block arena: hops, the second stage, holes, edges.</summary>
public class ControllerMovementTests
{
    /// <summary>Floor top at y = 0 on a 7x7 patch; a one-cell block east, a two-cell block north, a hole west.</summary>
    private sealed class Arena
    {
        public readonly App App = new(new AppOptions { Headless = true, Seed = 2, Log = new MemoryLog() });
        public readonly Controller_Script_2 Controller;
        public readonly SceneObject Character;

        public Arena(Vector3 start)
        {
            for (int x = -3; x <= 3; x++)
            for (int z = -3; z <= 3; z++)
                if (!(x == -2 && z == 0)) Block($"floor_{x}_{z}", new Vector3(x, -0.5f, z), 1);
            // The centre height is half the block height, so both blocks stand on the floor and
            // reach y = 1 and y = 2. A character one unit tall then rests with its centre near 1.5
            // or 2.5, which is what the landing checks expect.
            Block("one", new Vector3(2, 0.5f, 0), 1);
            Block("two", new Vector3(0, 1f, 2), 2);

            Character = App.CreateObject("PlayerID_test");
            Character.Layer = GameLayers.LocalPlayer;
            Character.Add(new BoxCollider { Size = new Vector3(0.8f, 1f, 0.8f) });
            // Gravity is off on the body, so the drop into the hole has to come from the
            // controller. Frozen rotation keeps the box upright when it hits a block edge.
            Character.Add(new Rigidbody { UseGravity = false, Constraints = RigidbodyConstraints.FreezeRotation });
            Character.Transform.Position = start;
            Controller = Character.AddComponent<Controller_Script_2>();
            App.Step(1 / 60f);
        }

        private void Block(string name, Vector3 at, float height)
        {
            var b = App.CreateObject(name);
            b.Layer = GameLayers.Terrain;
            b.Transform.Position = at;
            b.Add(new BoxCollider { Size = new Vector3(1, height, 1) });
        }

        /// <summary>Holds the input for a number of physics steps and records what the hop cycle did.</summary>
        public List<(float y, float vy, float jump, bool second)> Walk(float x, float z, int steps, Func<bool>? until = null)
        {
            var log = new List<(float, float, float, bool)>();
            var body = Character.GetComponent<Rigidbody>()!;
            for (int i = 0; i < steps; i++)
            {
                // Reaching the goal only drops the input; the remaining steps still run, so the
                // log and the final position include the landing.
                if (until != null && until()) { x = 0; z = 0; }
                // Current and previous input are written together, so the step doesn't find them
                // different and take it for a change of input.
                Controller.InputX = Controller.InputX_prev = x;
                Controller.InputZ = Controller.InputZ_prev = z;
                App.Step(0.02f);
                log.Add((Character.Position.Y, body.Velocity.Y, Controller.JumpTimeCounter, Controller.DoubleJumpTrigger));
            }
            return log;
        }
    }

    [Fact]
    public void Standing_on_the_floor_stays_put()
    {
        var a = new Arena(new Vector3(0, 0.5f, 0));
        var log = a.Walk(0, 0, 50);
        Assert.All(log, s => Assert.InRange(s.y, 0.49f, 0.53f));
    }

    [Fact]
    public void A_one_cell_obstacle_gives_one_low_hop_and_the_character_ends_on_top()
    {
        var a = new Arena(new Vector3(0, 0.5f, 0));
        var log = a.Walk(1, 0, 60, () => a.Character.Position.X >= 2f);
        // A hop starts where the counter goes from zero or less to above zero between two steps.
        // Counting these changes, not the steps in the air, makes a long hop count once.
        int hops = log.Zip(log.Skip(1)).Count(p => p.First.jump <= 0 && p.Second.jump > 0);
        Assert.Equal(1, hops);
        Assert.DoesNotContain(log, s => s.second);
        Assert.Contains(log, s => s.vy == a.Controller.jump_speed);
        Assert.InRange(a.Character.Position.Y, 1.45f, 1.56f);
        Assert.InRange(a.Character.Position.X, 1.6f, 2.4f);
    }

    [Fact]
    public void A_two_cell_obstacle_fires_the_second_stage_once()
    {
        var a = new Arena(new Vector3(0, 0.5f, 0));
        var log = a.Walk(0, 1, 60, () => a.Character.Position.Z >= 2f);
        Assert.Contains(log, s => s.second);
        // Counts the steps where the trigger turns on. It may stay on for several steps and still
        // count as one start.
        int secondStarts = log.Zip(log.Skip(1)).Count(p => !p.First.second && p.Second.second);
        Assert.Equal(1, secondStarts);
        Assert.InRange(a.Character.Position.Y, 2.45f, 2.56f);
    }

    [Fact]
    public void Moving_diagonally_lengthens_the_hover_by_the_factor()
    {
        var a = new Arena(new Vector3(0, 0.5f, 0));
        // One step per direction is enough, because the factor follows the input of the current
        // step: 1.42 on the diagonal, back to 1 as soon as the walk is along x.
        a.Walk(0.7071f, 0.7071f, 1);
        Assert.Equal(1.42f, a.Controller.diagonal_mnojitel);
        a.Walk(1, 0, 1);
        Assert.Equal(1f, a.Controller.diagonal_mnojitel);
    }

    [Fact]
    public void Hanging_over_the_hole_snaps_to_the_cell_centre_and_falls()
    {
        // Centre over the hole cell (x in -2.5..-1.5), one corner still over the floor at x = -1.
        var a = new Arena(new Vector3(-1.6f, 0.5f, 0.1f));
        // The box is 0.8 wide, so it spans x from -2.0 to -1.2 and 0.3 of it still lies over the
        // floor cell that begins at -1.5. Snapped to -2 it spans -2.4 to -1.6, which fits inside
        // the hole and lets it drop.
        a.Walk(0, 0, 1);
        Assert.Equal(-2f, a.Character.Position.X);
        Assert.Equal(0f, a.Character.Position.Z);
        a.Walk(0, 0, 20);
        Assert.True(a.Character.Position.Y < -2f, $"y = {a.Character.Position.Y}");
    }

    [Fact]
    public void With_speed_setup_disabled_the_body_keeps_its_velocity_and_the_extra_speed_waits()
    {
        var a = new Arena(new Vector3(0, 0.5f, 0));
        var body = a.Character.GetComponent<Rigidbody>()!;
        a.Controller.disabeSpeedSetup = true;
        a.Controller.AddSpeed = new Vector3(0, 0, 3);
        body.Velocity = new Vector3(2, 0, 0);
        // Input toward -x would normally replace the velocity. With the setup disabled the body
        // keeps its +2, and AddSpeed stays stored until the first step after the setup is enabled
        // again, which uses it up and leaves zero.
        a.Walk(-1, 0, 1);
        Assert.Equal(2f, body.Velocity.X, 2);
        Assert.Equal(new Vector3(0, 0, 3), a.Controller.AddSpeed);
        a.Controller.disabeSpeedSetup = false;
        a.Walk(0, 0, 1);
        Assert.Equal(Vector3.Zero, a.Controller.AddSpeed);
    }
}
