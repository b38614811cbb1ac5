/*
 * Plays whole rounds without a window and judges them by their reports. Two tests call
 * AutopilotRound.Play in process, to compare seeds and to check who is named the winner; the third
 * starts the program itself and reads the JSON file it leaves.
 */
using System.Text.Json;
using Cellblast.Desktop.Hosting;

namespace Cellblast.Desktop.Tests;

/// <summary>Headless autopilot rounds on the in-process room server: their report, its keys, and the seed.</summary>
public sealed class AutopilotRunTests
{
    [Fact]
    public void The_same_seed_gives_the_same_report_and_another_seed_another()
    {
        // Reports are compared as whole JSON text, so a clock time or an unseeded random value in
        // the report would break the match between the first two.
        var a = AutopilotRound.Play("Lvl1", seed: 3, maxSeconds: 40).Report.ToJson();
        var b = AutopilotRound.Play("Lvl1", seed: 3, maxSeconds: 40).Report.ToJson();
        var c = AutopilotRound.Play("Lvl1", seed: 4, maxSeconds: 40).Report.ToJson();
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Fact]
    public void The_program_writes_the_report_with_every_key_and_ends_after_it()
    {
        // The random name keeps parallel runs from reading or deleting each other's report.
        var file = Path.Combine(Path.GetTempPath(), $"cellblast-report-{Guid.NewGuid():N}.json");
        try
        {
            var run = DesktopRun.Run(["--quick", "Lvl1", "--headless", "--autopilot", "--seed", "5", "--seconds", "30", "--report", file],
                window: false, TimeSpan.FromMinutes(2));
            Assert.Equal(0, run.ExitCode);
            Assert.Contains("round Lvl1: winner ", run.Output);
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var root = doc.RootElement;
            Assert.Equal("Lvl1", root.GetProperty("scene").GetString());
            Assert.InRange(root.GetProperty("seconds").GetDouble(), 1, 30);
            Assert.Equal(0, root.GetProperty("errors").GetInt32());
            // Only the key is required, as 30 seconds may end a round before anyone has won.
            Assert.True(root.TryGetProperty("winner", out _));
            var players = root.GetProperty("players").EnumerateArray().ToList();
            // No player count is passed, so this also fixes the default: four players, three of
            // them bots.
            Assert.Equal(4, players.Count);
            Assert.Equal(3, players.Count(p => p.GetProperty("bot").GetBoolean()));
            foreach (var p in players)
                foreach (var key in new[] { "name", "label", "bot", "kills", "bombs", "alive", "killed_by", "powerups", "character", "skills" })
                    Assert.True(p.TryGetProperty(key, out _), $"a player entry lacks '{key}'");
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void A_player_left_standing_when_the_last_bot_dies_is_the_winner_though_the_results_take_its_character_away()
    {
        // Counts the rounds that fit the case; the search stops at two, but one is enough to pass.
        int won = 0;
        // Rounds where the bot dies and the player stands are common but not in every seed: look until two are seen.
        for (int seed = 701; seed <= 740 && won < 2; seed++)
        {
            // With two players there is one bot and one autopilot player, which the Single checks
            // below confirm.
            var report = AutopilotRound.Play("Lvl1", seed, players: 2, maxSeconds: 150).Report;
            var bot = Assert.Single(report.Players, p => p.Bot);
            var player = Assert.Single(report.Players, p => !p.Bot);
            // A round where both fell (the player to the bot's bomb, the bot to its own) has no one left standing.
            if (bot.Alive || bot.KilledBy == null || player.KilledBy != null) continue;
            won++;
            Assert.Equal(player.Name, report.Winner);
            // The filter above looks at the player's KilledBy and not at Alive, so a survivor
            // wrongly reported as dead still gets here and fails.
            Assert.True(player.Alive, $"seed {seed}: the winner is reported dead");
        }
        Assert.True(won > 0, "no round of these seeds ended with the bot dead");
    }
}
