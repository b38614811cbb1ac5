using Cellblast.Engine;
using Cellblast.Game;

namespace Cellblast.Desktop.Tests;

/// <summary>A headless run with <c>--seed N</c> repeats, whenever it is started; without one, runs differ.</summary>
public sealed class SeedTests
{
    /// <summary>What a short offline match on Lvl1 left: every object's name and place, the clock and the next draw.</summary>
    private static string Fingerprint(string[] args, long nowMs)
    {
        var options = DesktopOptions.Parser.Parse(args).Options!;
        var app = new App(Program.AppOptionsFor(options, dataDir: null, nowMs, new MemoryLog()));
        GameContent.Register(app);
        QuickStart.Begin(app, new QuickStartOptions { Scene = "Lvl1", Offline = true, Login = "seeded" });
        app.Run(4);
        var objects = app.World.Objects.Where(o => !o.IsDestroyed).Select(o => $"{o.Name}@{o.Position}");
        return string.Join("\n", objects.Order(StringComparer.Ordinal)) + $"\nclock {app.Clock.EpochMilliseconds} next {app.Random.Next()}";
    }

    [Fact]
    public void The_same_seed_started_at_different_times_gives_the_same_run()
    {
        string[] args = ["--headless", "--seed", "-7"];
        Assert.Equal(Fingerprint(args, 1_800_000_000_000), Fingerprint(args, 1_800_000_123_456));
    }

    [Fact]
    public void Without_a_seed_the_clock_starts_now_and_the_seed_follows_it()
    {
        var options = DesktopOptions.Parser.Parse(["--headless"]).Options!;
        var a = Program.AppOptionsFor(options, null, 1_800_000_000_000);
        var b = Program.AppOptionsFor(options, null, 1_800_000_000_001);
        Assert.Equal(1_800_000_000_000, a.ClockStart);
        Assert.NotEqual(a.Seed, b.Seed);
    }
}
