/*
 * Checks the settings store, the localization table, the device identifier and the simulated
 * clock. The file-based tests work in a fresh temporary folder, and a second instance opened on
 * the same folder plays the part of a restarted program. Messages go to a MemoryLog, which lets a
 * test check what was reported and how often.
 */
using Cellblast.Engine;
using static Cellblast.Engine.Tests.Core.TestApps;

namespace Cellblast.Engine.Tests.Core;

public class ServicesTests
{
    [Fact]
    public void Settings_persist_typed_values_across_instances()
    {
        var dir = TempDir();
        var app = Headless(dir);
        app.Settings.SetString("Control", "Taps");
        app.Settings.SetInt("Music", 0);
        app.Settings.SetFloat("Volume", 0.25f);
        // No save call comes before this, so the setters must already have put the values where a
        // second app on the folder can read them.
        var again = Headless(dir);
        Assert.Equal("Taps", again.Settings.GetString("Control", "StickRight"));
        // The default differs from the stored 0, so a zero mistaken for a missing value would show
        // up as 1.
        Assert.Equal(0, again.Settings.GetInt("Music", 1));
        Assert.Equal(0.25f, again.Settings.GetFloat("Volume", 1f), 4);
        Assert.Equal(7, again.Settings.GetInt("Missing", 7));
        Assert.True(again.Settings.Get(new SettingKey<bool>("VibrationOn", true)));
    }

    [Fact]
    public void Corrupt_settings_file_is_logged_kept_aside_and_defaults_are_used()
    {
        var dir = TempDir();
        var path = Path.Combine(dir, SettingsStore.FileName);
        File.WriteAllText(path, "{ \"Control\": \"Taps\", broken");
        var log = new MemoryLog();
        var app = Headless(dir, log);
        Assert.Equal("StickRight", app.Settings.GetString("Control", "StickRight"));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("could not be read"));
        Assert.NotNull(app.Settings.SetAsidePath);
        Assert.Equal("{ \"Control\": \"Taps\", broken", File.ReadAllText(app.Settings.SetAsidePath!));

        app.Settings.SetInt("Music", 1);
        // Saving after the failed read must write to a different file than the one set aside, or
        // the player's damaged data would be lost.
        Assert.Equal("{ \"Control\": \"Taps\", broken", File.ReadAllText(app.Settings.SetAsidePath!));
        Assert.Equal(1, Headless(dir).Settings.GetInt("Music"));
    }

    [Fact]
    public void Missing_localization_key_returns_the_key_and_logs_once()
    {
        var dir = TempDir();
        // The doubled backslash puts a literal backslash and n into the file, and the table turns
        // them into a line break when read. Multi is left out of the Russian file to force the
        // fallback.
        File.WriteAllText(Path.Combine(dir, "en.txt"), "# texts\nGameManager.PlayersReady = Players ready:\nMulti = one\\ntwo\n");
        File.WriteAllText(Path.Combine(dir, "ru.txt"), "GameManager.PlayersReady = Игроки готовы:\n");
        var log = new MemoryLog();
        var table = new LocalizationTable(dir, "ru", log);
        Assert.Equal("Игроки готовы:", table.Get("GameManager.PlayersReady"));
        Assert.Equal("one\ntwo", table.Get("Multi")); // falls back to English
        Assert.Equal("No.Such.Key", table.Get("No.Such.Key"));
        Assert.Equal("No.Such.Key", table.Get("No.Such.Key"));
        Assert.Single(log.Lines, l => l.Message.Contains("No.Such.Key"));
    }

    [Fact]
    public void Device_identifier_is_stable_per_data_folder()
    {
        var dir = TempDir();
        var log = new MemoryLog();
        var a = new DeviceInfo(dir, null, "1.0", log).UniqueIdentifier;
        var b = new DeviceInfo(dir, null, "1.0", log).UniqueIdentifier;
        var other = new DeviceInfo(TempDir(), null, "1.0", log).UniqueIdentifier;
        // Separate instances agree only if the identifier comes from the folder and not from the
        // object.
        Assert.Equal(a, b);
        Assert.NotEqual(a, other);
    }

    [Fact]
    public void Simulated_clock_follows_unscaled_frame_time()
    {
        var clock = new SimulatedClock(1_000_000);
        var app = new App(new AppOptions { Headless = true, Clock = clock, Log = new MemoryLog() });
        // Scale zero freezes game time, so the clock can advance only by unscaled time: 60 frames
        // of 1/60 s add 1000 ms, checked to within 10 ms for rounding.
        app.Time.TimeScale = 0;
        app.Run(60, 1 / 60f);
        Assert.InRange(clock.EpochMilliseconds, 1_000_990, 1_001_010);
    }
}
