using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The settings-store keys the game keeps on this machine, with their defaults, in one place. Every reader goes
/// through these, so a value that is missing, of the wrong type or outside its choices reads as that key's default.
/// </summary>
public static class GameSettings
{
    public const string MusicKey = "Music";
    public const string VibrationKey = "VibrationOn";
    public const string InterfaceKey = "InGameInterfaceDisable";
    public const string ControlKey = "Control";
    public const string WidthKey = "ResW", HeightKey = "ResH";
    public const string FullScreenKey = "FullScreen";
    public const string ColorBlindKey = "ColorBlind";

    public const string StickRight = "StickRight", StickLeft = "StickLeft", Taps = "Taps";
    public static readonly IReadOnlyList<string> ControlModes = [StickRight, StickLeft, Taps];

    public static bool MusicOn(App app) => Flag(app, MusicKey, true);

    public static bool VibrationOn(App app) => Flag(app, VibrationKey, true);

    public static bool InterfaceHidden(App app) => Flag(app, InterfaceKey, false);

    public static bool FullScreen(App app) => Flag(app, FullScreenKey, false);

    public static bool ColorBlind(App app) => Flag(app, ColorBlindKey, false);

    /// <summary>The control scheme; "StickRight" unless one of the three schemes is stored.</summary>
    public static string Control(App app)
    {
        var mode = app.Settings.GetString(ControlKey, StickRight);
        return ControlModes.Contains(mode) ? mode : StickRight;
    }

    /// <summary>The chosen window size; null unless both are stored as sizes from 1 to 16384.</summary>
    public static (int Width, int Height)? Resolution(App app)
    {
        int w = app.Settings.GetInt(WidthKey, 0), h = app.Settings.GetInt(HeightKey, 0);
        return w is > 0 and <= 16384 && h is > 0 and <= 16384 ? (w, h) : null;
    }

    public static void SetFlag(App app, string key, bool on) => app.Settings.SetInt(key, on ? 1 : 0);

    /// <summary>An on/off key: 1 is on, 0 is off; anything else is the default.</summary>
    public static bool Flag(App app, string key, bool fallback) => app.Settings.GetInt(key, -1) switch
    {
        1 => true,
        0 => false,
        _ => fallback,
    };
}
