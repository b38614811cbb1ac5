namespace Cellblast.Desktop;

/// <summary>What the command line asked of the desktop program.</summary>
public sealed class DesktopOptions
{
    /// <summary>Scene to start with, by name or build index; null starts the first scene.</summary>
    public string? Scene { get; set; }

    public bool Headless { get; set; }

    /// <summary>Seconds of app time after which the program ends; null runs until closed.</summary>
    public float? Seconds { get; set; }

    /// <summary>PNG file written from the window when the run ends.</summary>
    public string? Screenshot { get; set; }

    public string? DataDir { get; set; }
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public bool Fullscreen { get; set; }
    public string? Font { get; set; }

    /// <summary>4x multisampling; off by default because software GL slows down about fourfold with it.</summary>
    public bool Multisampling { get; set; }

    /// <summary>Frame-rate cap of the window; 0 leaves it uncapped.</summary>
    public int TargetFps { get; set; } = 60;

    /// <summary>The window shows its frame rate in a corner.</summary>
    public bool ShowFps { get; set; }

    /// <summary>Arena to start a match in at once; with no scene and no quick start, "Lvl1".</summary>
    public string? Quick { get; set; }

    /// <summary>The quick match is played offline (no room service).</summary>
    public bool Offline { get; set; }

    /// <summary>Places in the quick room.</summary>
    public int Players { get; set; } = 4;

    /// <summary>Seconds the quick room's master waits for the room to fill.</summary>
    public float Wait { get; set; } = 3;

    /// <summary>Room server to use instead of the embedded one, "HOST[:PORT]".</summary>
    public string? Server { get; set; }

    /// <summary>Cloud server to use instead of the embedded store, "HOST[:PORT]".</summary>
    public string? CloudServer { get; set; }

    /// <summary>Seed of the app's random source; null varies it from run to run.</summary>
    public int? Seed { get; set; }

    /// <summary>The bot brain drives this player's character too; a headless run quits once the round is reported.</summary>
    public bool Autopilot { get; set; }

    /// <summary>Character kind to play the quick match as; the profile's choice when null.</summary>
    public string? Character { get; set; }

    /// <summary>File the round report is written to as JSON when the round ends.</summary>
    public string? Report { get; set; }

    /// <summary>Folder to write the synthesized sound bank to, as WAV files, instead of playing.</summary>
    public string? DumpSounds { get; set; }

    /// <summary>Print the arena list and exit.</summary>
    public bool ListArenas { get; set; }

    /// <summary>The house adverts: share of loads filled, load seconds, and an advert as the menu opens.</summary>
    public float AdsFill { get; set; } = 1f;
    public float AdsDelay { get; set; } = 1f;
    public bool StartAd { get; set; }

    /// <summary>The command-line table. Each entry is one option.</summary>
    public static readonly IReadOnlyList<CommandLine<DesktopOptions>.Option> Table = new CommandLine<DesktopOptions>.Option[]
    {
        new("--scene", "NAME|INDEX", "scene to start with, by name or build index", (o, v) => o.Scene = CommandLine<DesktopOptions>.NonEmpty(v)),
        new("--headless", null, "run the same loop with no window, sound or input, 1/60 s a frame as fast as it goes (a match with --server at real-time pace)", (o, _) => o.Headless = true),
        new("--seconds", "S", "quit after S seconds of app time", (o, v) => o.Seconds = CommandLine<DesktopOptions>.PositiveFloat(v)),
        new("--screenshot", "FILE", "save a PNG of the window when the run ends (needs --seconds)", (o, v) => o.Screenshot = CommandLine<DesktopOptions>.NonEmpty(v)),
        new("--data-dir", "DIR", "folder for settings, profile, logs and screenshots", (o, v) => o.DataDir = CommandLine<DesktopOptions>.NonEmpty(v)),
        new("--width", "W", "window width in pixels (default 1280)", (o, v) => o.Width = CommandLine<DesktopOptions>.PositiveInt(v)),
        new("--height", "H", "window height in pixels (default 720)", (o, v) => o.Height = CommandLine<DesktopOptions>.PositiveInt(v)),
        new("--fullscreen", null, "start in full screen (F11 toggles)", (o, _) => o.Fullscreen = true),
        new("--font", "FILE", "TTF font for all text (default: DejaVu Sans Bold from the system)", (o, v) => o.Font = CommandLine<DesktopOptions>.NonEmpty(v)),
        new("--msaa", null, "turn on 4x multisampling (slow under software GL)", (o, _) => o.Multisampling = true),
        new("--quick", "SCENE", "developer shortcut: start a match in that arena at once, without the menu", (o, v) => o.Quick = CommandLine<DesktopOptions>.NonEmpty(v)),
        new("--offline", null, "play the quick match offline", (o, _) => o.Offline = true),
        new("--players", "N", "places in the quick room (default 4)", (o, v) => o.Players = CommandLine<DesktopOptions>.PositiveInt(v)),
        new("--wait", "S", "seconds the quick room waits to fill (default 3)", (o, v) => o.Wait = CommandLine<DesktopOptions>.PositiveFloat(v)),
        new("--server", "HOST[:PORT]", "room server to play on instead of the embedded one (default port 5055)", (o, v) => o.Server = CommandLine<DesktopOptions>.NonEmpty(v)),
        new("--cloud-server", "HOST[:PORT]", "cloud server for the profile instead of the local store (default port 5056)", (o, v) => o.CloudServer = CommandLine<DesktopOptions>.NonEmpty(v)),
        new("--list-arenas", null, "print one line per arena (build index, scene, online/offline/both, road GO points) and exit", (o, _) => o.ListArenas = true),
        new("--dump-sounds", "DIR", "write every synthesized sound and music track as WAV files and exit", (o, v) => o.DumpSounds = CommandLine<DesktopOptions>.NonEmpty(v)),
        new("--seed", "N", "seed of the random source; a headless run with a seed also starts its clock at a fixed date, so it repeats", (o, v) => o.Seed = CommandLine<DesktopOptions>.Integer(v)),
        new("--autopilot", null, "the bot brain plays this player's character too; headless, the program ends after the round's report", (o, _) => o.Autopilot = true),
        new("--character", "NAME", "play the quick match as that character: utkonos (platypus, atomic bomb), enot (raccoon, plague), krot (mole, rocket jump), yozh (hedgehog, tornado) or panda (yokozuna throw)",
            (o, v) => o.Character = Cellblast.Game.CharacterTemplates.KindNamed(CommandLine<DesktopOptions>.NonEmpty(v))
                ?? throw new FormatException($"no such character; give one of {string.Join(", ", Cellblast.Game.CharacterTemplates.Kinds)}")),
        new("--report", "FILE", "write the round's report as JSON to FILE when the round ends", (o, v) => o.Report = CommandLine<DesktopOptions>.NonEmpty(v)),
        new("--start-ad", null, "play an advert as soon as the menu opens", (o, _) => o.StartAd = true),
        new("--ads-fill", "F", "share of advert requests the house adverts fill, from 0 to 1 (default 1)", (o, v) => o.AdsFill = CommandLine<DesktopOptions>.FloatIn(v, 0, 1)),
        new("--ads-delay", "S", "seconds a house advert takes to load (default 1)", (o, v) => o.AdsDelay = CommandLine<DesktopOptions>.FloatIn(v, 0, 3600)),
        new("--fps", "N", "frame-rate cap, 0 for none (default 60)", (o, v) => o.TargetFps = v == "0" ? 0 : CommandLine<DesktopOptions>.PositiveInt(v)),
        new("--show-fps", null, "show the frame rate and frame time in the window's top-left corner", (o, _) => o.ShowFps = true),
    };

    public static CommandLine<DesktopOptions> Parser => new("Cellblast", Table);

    /// <summary>Checks that go across options; returns a message, or null when they fit together.</summary>
    public string? Validate()
    {
        if (Screenshot != null && Seconds == null) return "--screenshot needs --seconds (the picture is taken when the run ends)";
        if (Screenshot != null && Headless) return "--screenshot needs a window; drop --headless";
        if (Scene != null && Quick != null) return "--scene and --quick both choose the first scene; give one";
        if (Quick == null && Offline) return "--offline goes with --quick";
        if (Quick == null && (Autopilot || Report != null)) return "--autopilot and --report go with --quick";
        if (Quick == null && Character != null) return "--character goes with --quick";
        return null;
    }
}
