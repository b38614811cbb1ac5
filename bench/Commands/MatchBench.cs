using System.Diagnostics;
using System.Globalization;
using Cellblast.Desktop.Hosting;
using Cellblast.Engine;
using Cellblast.Game;

namespace Cellblast.Bench;

/// <summary>
/// The same seeded four-character autopilot round on Lvl1, headless to its end, ten times: how much faster than
/// real time a round runs, and how many route searches the bots make per wall second with the cells each examines.
/// Then creature rounds: the autopilot alone offline on the rabbit meadow, against the endless waves, for three minutes of
/// play each at most: how much faster than real time they run and the most creatures alive at once.
/// </summary>
public sealed class MatchBench : IBenchCommand
{
    public string Name => "match";
    public string Summary => "seeded 4-character autopilot rounds on Lvl1 and offline creature rounds on Lvl6: simulated seconds per wall second, route searches, creatures at once";

    private const string CreatureArena = "Lvl6";
    private const float CreatureRoundSeconds = 180f;

    public int Run(string[] args)
    {
        int rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 10;
        const int seed = 11;
        // Warm-up: the JIT compiles the code, then recompiles what runs hot in the background; rounds played
        // for a few seconds of wall time leave the code as a long session runs it.
        var warm = Stopwatch.StartNew();
        int warmRounds = 0;
        while (warm.Elapsed.TotalSeconds < 4 || warmRounds < 3)
        {
            AutopilotRound.Play("Lvl1", seed);
            warmRounds++;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"warm-up: {warmRounds} rounds in {warm.Elapsed.TotalSeconds:0.0} s"));
        double wall = 0, simulated = 0;
        long searches = 0, cells = 0;
        for (int i = 0; i < rounds; i++)
        {
            var watch = Stopwatch.StartNew();
            var (report, app) = AutopilotRound.Play("Lvl1", seed);
            watch.Stop();
            var stats = RouteSearchStats.Of(app);
            wall += watch.Elapsed.TotalSeconds;
            simulated += app.Time.UnscaledTime;
            searches += stats.Searches;
            cells += stats.CellsExamined;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"round {i + 1}: {app.Time.UnscaledTime:0.0} s simulated ({report.Seconds:0.0} s of play) in {watch.Elapsed.TotalSeconds:0.000} s, winner {report.Winner ?? "none"}, {stats.Searches} searches, errors {report.Errors}"));
        }
        double speed = simulated / wall, perSecond = searches / wall, perSearch = searches == 0 ? 0 : (double)cells / searches;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{rounds} rounds: {simulated:0.0} s simulated in {wall:0.00} s wall"));
        var (creatureSpeed, peak) = CreatureRounds(Math.Max(1, rounds / 2), seed);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"RESULT sim_speed={speed:0.0} route_searches_per_s={perSecond:0.0} cells_per_search={perSearch:0.0} creature_sim_speed={creatureSpeed:0.0} creatures_peak={peak}"));
        return 0;
    }

    /// <summary>Offline autopilot rounds against the endless spawner, each cut at three minutes of play (the autopilot may
    /// win or die before; a death asks for a tap, which the autopilot answers).</summary>
    private static (double Speed, int Peak) CreatureRounds(int rounds, int seed)
    {
        AutopilotRound.Play(CreatureArena, seed, players: 1, maxSeconds: 20f, offline: true);
        double wall = 0, simulated = 0;
        int peak = 0;
        for (int i = 0; i < rounds; i++)
        {
            int roundPeak = 0;
            SceneObject? pool = null;
            var watch = Stopwatch.StartNew();
            var (report, app) = AutopilotRound.Play(CreatureArena, seed + i, players: 1, maxSeconds: CreatureRoundSeconds, offline: true,
                afterFrame: a =>
                {
                    if (pool == null || pool.IsDestroyed) pool = a.Find(CreateRabbitScript.PoolName);
                    roundPeak = Math.Max(roundPeak, CreatureCount.Alive(pool));
                });
            watch.Stop();
            wall += watch.Elapsed.TotalSeconds;
            simulated += app.Time.UnscaledTime;
            peak = Math.Max(peak, roundPeak);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"creature round {i + 1}: {app.Time.UnscaledTime:0.0} s simulated ({report.Seconds:0.0} s of play) in {watch.Elapsed.TotalSeconds:0.000} s, up to {roundPeak} creatures at once, errors {report.Errors}"));
        }
        return (simulated / wall, peak);
    }
}
