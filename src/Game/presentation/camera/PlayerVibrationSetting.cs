using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Reads the player's vibration choice: the player-data manager's flag once it exists,
/// else the settings store's "VibrationOn" (1 on, 0 off).</summary>
internal static class PlayerVibrationSetting
{
    public static bool? Read(App app) =>
        app.Settings.HasKey("VibrationOn") ? app.Settings.GetInt("VibrationOn", 1) != 0 : null;
}
