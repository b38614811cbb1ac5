namespace Cellblast.Engine;

/// <summary>How an app instance (one phone) is set up.</summary>
public sealed class AppOptions
{
    /// <summary>No window, sound or input devices; presentation work is skipped.</summary>
    public bool Headless { get; init; }

    /// <summary>Folder for the settings store, logs and screenshots. Null keeps everything in memory.</summary>
    public string? DataDir { get; init; }

    /// <summary>The seed an app starts with when its host gives none: every run of it draws the same numbers.</summary>
    public const int DefaultSeed = 1;

    /// <summary>Where a headless app's simulated clock starts when its host gives no start: 2026-01-01 00:00 UTC.</summary>
    public const long DefaultClockStart = 1_767_225_600_000;

    /// <summary>Seed of the app's random source, the only one game code draws from.</summary>
    public int Seed { get; init; } = DefaultSeed;

    /// <summary>The wall clock; null gives a headless app a simulated one that starts at <see cref="ClockStart"/> and
    /// advances with frame time, and a windowed app the system clock.</summary>
    public IClock? Clock { get; init; }

    /// <summary>Epoch milliseconds at which a headless app's simulated clock starts.</summary>
    public long ClockStart { get; init; } = DefaultClockStart;

    public ILog? Log { get; init; }

    /// <summary>Language of the localization table.</summary>
    public string Language { get; init; } = "en";

    /// <summary>Folder with the localization files (one "LANG.txt" per language).</summary>
    public string? LocalizationDir { get; init; }

    public string Version { get; init; } = "1.0";

    /// <summary>Identifier of this install when the data folder has none yet (tests give one).</summary>
    public string? DeviceId { get; init; }
}
