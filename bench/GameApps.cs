using Cellblast.Engine;

namespace Cellblast.Bench;

/// <summary>The game's app for a bench run, made as the desktop program makes it: its scenes, and its localization
/// table, so screens show their texts and the log no missing keys.</summary>
internal static class GameApps
{
    /// <summary>A headless app logs to memory; a window's app logs as the program does.</summary>
    public static App New(bool headless, int seed = 7)
    {
        var app = new App(new AppOptions
        {
            Headless = headless,
            Seed = seed,
            Log = headless ? new MemoryLog() : null,
            LocalizationDir = Desktop.Program.LocalizationDir,
        });
        Desktop.Program.RegisterScenes(app);
        return app;
    }
}
