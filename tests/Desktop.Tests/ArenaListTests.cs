/*
 * Runs the desktop program with --list-arenas and checks the table it prints, then uses that table
 * to choose the arenas for in-process autopilot rounds. An arena added to the program's list is
 * therefore tested without a change here.
 */
using Cellblast.Desktop.Hosting;

namespace Cellblast.Desktop.Tests;

/// <summary>The arena list of the program, and a headless autopilot round on every arena it lists.</summary>
public sealed class ArenaListTests
{
    /// <summary>
    /// Each output line becomes one row of tab-separated cells: number, name, use and road
    /// threshold. Trimming the lines also removes the carriage return that Windows line ends leave
    /// behind.
    /// </summary>
    private static List<string[]> Listed()
    {
        var run = DesktopRun.Run(["--list-arenas"], window: false, TimeSpan.FromMinutes(1));
        Assert.Equal(0, run.ExitCode);
        return run.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(l => l.Split('\t')).ToList();
    }

    [Fact]
    public void Every_arena_is_listed_once_in_build_order_with_its_use_and_road_threshold()
    {
        var rows = Listed();
        Assert.All(rows, r => Assert.Equal(4, r.Length));
        // Comparing with 1, 2, 3 and so on checks start, order and gaps at once.
        Assert.Equal(Enumerable.Range(1, rows.Count).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)), rows.Select(r => r[0]));
        Assert.Equal(rows.Count, rows.Select(r => r[1]).Distinct().Count());
        Assert.All(rows, r => Assert.Contains(r[2], new[] { "online", "offline", "both" }));
        Assert.Contains(new[] { "10", "Lvl10", "both", "10000" }, rows);
        Assert.Contains(rows, r => r[1] == "Lvl1" && r[3] == "0");
    }

    [Fact]
    public void Every_listed_online_arena_plays_an_autopilot_round_with_a_report_and_no_error()
    {
        // Arenas marked "both" are played too; only "offline" ones are passed over.
        foreach (var row in Listed().Where(r => r[2] != "offline"))
        {
            // A new log for each arena keeps one round's errors from being blamed on the next.
            var log = new Cellblast.Engine.MemoryLog();
            var (report, _) = AutopilotRound.Play(row[1], seed: 7, maxSeconds: 240, log: log);
            Assert.Equal(row[1], report.Scene);
            Assert.Equal(0, report.Errors);
            Assert.DoesNotContain(log.Lines, l => l.Level == Cellblast.Engine.LogLevel.Error);
        }
    }
}
