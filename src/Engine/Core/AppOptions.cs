namespace Cellblast.Engine;

/// <summary>How an app instance (one phone) is set up.</summary>
public sealed class AppOptions
{
    /// <summary>No window, sound or input devices; presentation work is skipped.</summary>
    public bool Headless { get; init; }

    /// <summary>Folder for the settings store, logs and screenshots. Null keeps everything in memory.</summary>
    public string? DataDir { get; init; }

    public int Seed { get; init; } = Environment.TickCount;

    /// <summary>The wall clock; headless runs use a simulated one that advances with frame time.</summary>
    public IClock? Clock { get; init; }

    public ILog? Log { get; init; }

    /// <summary>Language of the localization table.</summary>
    public string Language { get; init; } = "en";

    /// <summary>Folder with the localization files (one "LANG.txt" per language).</summary>
    public string? LocalizationDir { get; init; }

    public string Version { get; init; } = "1.0";

    /// <summary>Identifier of this install when the data folder has none yet (tests give one).</summary>
    public string? DeviceId { get; init; }
}
