using System.Diagnostics;
using System.Globalization;
using Cellblast.Desktop.Hosting;
using Cellblast.Game;

namespace Cellblast.Bench;

/// <summary>
/// The same seeded four-character autopilot round on Lvl1, headless to its end, ten times: how much faster than
/// real time a round runs, and how many route searches the bots make per wall second with the cells each examines.
/// </summary>
public sealed class MatchBench : IBenchCommand
{
    public string Name => "match";
    public string Summary => "seeded 4-character autopilot rounds on Lvl1: simulated seconds per wall second, route searches";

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
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"RESULT sim_speed={speed:0.0} route_searches_per_s={perSecond:0.0} cells_per_search={perSearch:0.0}"));
        return 0;
    }
}
