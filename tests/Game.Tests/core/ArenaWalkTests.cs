/*
 * Steers a character with held keys through the Lvl1 arena, one frame at a time, and checks its
 * position after every step. StartLvl1 starts an offline round and returns once the character can
 * be controlled; the tests then push it against the walls or into a corner.
 */
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game.Tests.core;

/// <summary>A character steered by keys in the real Lvl1 arena: walls hold it in, whatever way it pushes, and it
/// does not hop at a barrier it cannot climb.</summary>
public class ArenaWalkTests
{
    private static (App app, SceneObject character) StartLvl1(int seed = 4)
    {
        var app = new App(new AppOptions { Headless = true, Seed = seed, Log = new MemoryLog() });
        GameContent.Register(app);
        QuickStart.Begin(app, new QuickStartOptions { Scene = "Lvl1", Offline = true, Login = "walker" });
        GameManager_script? gm = null;
        // A started game is not enough: the keys move the character only once its controller is
        // enabled, so both are awaited.
        Assert.True(app.RunUntil(() => (gm = app.Find(GameManager_script.ObjectName)?.GetComponent<GameManager_script>())?.GameStarted == true
                                       && gm.LocalPlayerObject?.GetComponent<Controller_Script_2>()?.Enabled == true, 12));
        return (app, gm!.LocalPlayerObject!);
    }

    public static TheoryData<KeyCode[]> Pushes => new()
    {
        { new[] { KeyCode.Right } }, { new[] { KeyCode.Left } }, { new[] { KeyCode.Down } }, { new[] { KeyCode.Up } },
        { new[] { KeyCode.Down, KeyCode.Left } }, { new[] { KeyCode.Down, KeyCode.Right } }, { new[] { KeyCode.Up, KeyCode.Left } },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void Walls_keep_the_character_inside_the_arena(KeyCode[] keys)
    {
        var (app, character) = StartLvl1();
        for (int frame = 0; frame < 300; frame++)
        {
            // The keys are set again in each of the 300 frames, which makes 5 s of steady pushing.
            app.Input.BeginFrame();
            foreach (var k in keys) app.Input.SetKey(k, true);
            app.Step(1 / 60f);
            var p = character.Position;
            // The lower limit on Y also catches a character that falls through the floor.
            Assert.True(p.X is > 0.4f and < 11.6f && p.Z is > 0.4f and < 9.6f && p.Y > 0.5f,
                $"frame {frame}: the character left the play area at {p}");
        }
    }

    [Theory]
    [InlineData(4)]
    [InlineData(7)]
    public void Held_into_the_far_left_corner_the_character_stands_against_the_barrier_instead_of_hopping(int seed)
    {
        var (app, character) = StartLvl1(seed);
        float highest = 0;
        for (int frame = 0; frame < 600; frame++)
        {
            app.Input.BeginFrame();
            // Up and left along the crates of the first column into the corner, then left into the barrier.
            app.Input.SetKey(KeyCode.Left, true);
            // Up is held for the first 2.5 s to reach the corner; from then on only the push to
            // the left remains.
            if (frame < 150) app.Input.SetKey(KeyCode.Up, true);
            app.Step(1 / 60f);
            var p = character.Position;
            Assert.True(p.X is > 0.4f and < 11.6f && p.Z is > 0.4f and < 9.6f && p.Y > 0.5f,
                $"frame {frame}: the character left the play area at {p}");
            // Height counts from 2 s on, so climbs on the way along the crates are left out and
            // only hops near the corner are measured.
            if (frame >= 120) highest = MathF.Max(highest, p.Y);
        }
        var end = character.Position;
        // Without this check a character stuck on the way would pass the height test without ever
        // touching the barrier.
        Assert.True(end.X < 1.5f && end.Z > 8.5f, $"the character did not reach the corner: {end}");
        Assert.True(highest < 1.2f, $"the character hopped against the barrier up to y {highest}");
    }
}
