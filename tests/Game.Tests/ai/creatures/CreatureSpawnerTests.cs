/*
 * Checks the endless spawner in two ways. The order of kinds and the growth of waves are tested
 * with the spawner switched off, by calling its counting methods directly, so no timer or random
 * place plays a part. The last test leaves it on and lets match time drive it, to see when
 * creatures appear and where their number stops.
 */
using Cellblast.Engine;
using static Cellblast.Game.Tests.ai.GridArena;
using Kind = Cellblast.Game.CreateRabbitScript_infinity.Kind;

namespace Cellblast.Game.Tests.ai;

/// <summary>The endless spawner's kinds and waves, as the offline difficulty tunes them.</summary>
public class CreatureSpawnerTests
{
    private static CreateRabbitScript_infinity Spawner(CreatureField field)
    {
        // Added switched on; a test that steps the spawner by hand must disable it before any
        // match time runs.
        var spawner = field.Match.SceneObject.Add(new CreateRabbitScript_infinity
        {
            Xmin = 1, Xmax = 9, Zmin = 0, Zmax = 1, ObjForPositionY = field.App.CreateObject("SpawnHeight"),
        });
        spawner.ObjForPositionY!.Transform.Position = V(0, CreatureField.Pivot, 0);
        return spawner;
    }

    [Fact]
    public void With_the_defaults_the_first_thirteen_come_as_six_standard_a_bomb_two_standard_a_thrower_two_standard_and_a_kicker()
    {
        var field = new CreatureField(Corridor("__________", ".........."));
        var spawner = Spawner(field);
        // The three countdowns are then loaded with their full intervals, so the sequence starts
        // from a known point.
        spawner.Enabled = false;
        (spawner.CountBeforeBombRabbit, spawner.CountBeforeThrowRabbit, spawner.CountBeforeKickRabbit) =
            (spawner.BombRabbitEvery, spawner.ThrowRabbitEvery, spawner.KickRabbitEvery);
        // Each NextKind call moves the countdowns on, so ToList draws the thirteen once and in
        // order; a lazy sequence would draw new ones each time it was read.
        var kinds = Enumerable.Range(0, 13).Select(_ => spawner.NextKind()).ToList();
        Kind S = Kind.Standard;
        Assert.Equal([S, S, S, S, S, S, Kind.Bomb, S, S, Kind.Throw, S, S, Kind.Kick], kinds);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Each_wave_allows_more_at_once_and_grows_with_the_past_wins(int wins)
    {
        var field = new CreatureField(Corridor("__________", ".........."));
        var spawner = Spawner(field);
        spawner.Enabled = false;
        var difficulty = field.Match.SceneObject.Add(new OfflineDifficultSetup_script { CreateRabbitComp = spawner, WinCount = wins, Enabled = false });
        difficulty.Apply(field.Match);
        // Has to follow Apply, which sets the RabbitMaxActive read here. With no wins that is 4,
        // giving a first wave of 6.
        spawner.RabbitsInWave = (int)MathF.Ceiling(spawner.RabbitMaxActive * 1.5f);

        var waves = new List<(int Active, int Size)> { (spawner.RabbitMaxActive, spawner.RabbitsInWave) };
        // One call need not finish a wave, so an entry is added only when the wave number changes.
        // The first wave is already listed, which leaves three changes to wait for.
        while (waves.Count < 4)
        {
            int wave = spawner.CurWaveCount;
            spawner.RabbitCountIncrease();
            if (spawner.CurWaveCount != wave) waves.Add((spawner.RabbitMaxActive, spawner.RabbitsInWave));
        }
        // 4 + 2W at once at first, 1 + W more each wave, and a wave of half as many again, rounded up.
        var expected = Enumerable.Range(0, 4).Select(n =>
        {
            // With no wins the limits run 4, 5, 6, 7 and the sizes 6, 8, 9, 11, where 7.5 and 10.5
            // are rounded up. With one win the limits are 6, 8, 10, 12.
            int active = 4 + 2 * wins + n * (1 + wins);
            return (active, (int)MathF.Ceiling(active * 1.5f));
        });
        Assert.Equal(expected, waves);
        Assert.Equal(0.7f, spawner.MinTimer, 3);
        Assert.Equal(2.1f, spawner.MaxTimer, 3);
        Assert.Equal(1f + 0.1f * wins, spawner.MoveSpeedStandard, 3);
        Assert.Equal(4 + wins, spawner.BombDistance);
    }

    [Fact]
    public void The_spawner_fills_the_first_wave_quickly_only_once_play_has_started_and_never_past_its_limit()
    {
        var field = new CreatureField(Corridor("__________", ".........."));
        field.Local(V(0, 1, 0));
        field.Match.GameStarted = false;
        var spawner = Spawner(field);
        field.Run(3f);
        Assert.Equal(0, spawner.RabbitCreatedTotal);

        field.Match.GameStarted = true;
        // Stops short of 2.5 s, when a fifth creature would be due at this pace.
        field.Run(2.4f);
        // Every half second from the start of play: four by now, all of them standard, each named by its place.
        Assert.Equal(4, spawner.RabbitCreatedTotal);
        var made = field.Pool.Transform.Children.Select(c => c.SceneObject).ToList();
        Assert.All(made, c => Assert.StartsWith("obj_", c.Name));
        // The self-destroy component carries a bomb creature's fuse, so its absence rules that
        // kind out.
        Assert.All(made, c => Assert.Null(c.GetComponent<CheckDistanceForSelfDestroy>()));
        Assert.All(made, c => Assert.Equal(spawner, c.GetComponent<FollowNearPlayerScript>()!.CreateRabbitScript_infinity_LinkToMainComp));
        field.Run(6f);
        Assert.Equal(4, CreatureCount.Alive(field.Pool));
        // The living count alone would also hold if a dead creature had been replaced; an
        // unchanged total shows that nothing was spawned in these 6 s.
        Assert.Equal(4, spawner.RabbitCreatedTotal);
    }
}
