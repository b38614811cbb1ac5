/*
 * Drives the settings panel's rename and its switches. A tap calls a public method; apart from
 * music, the switch methods pass a bool or a mode to a private setter, which writes the settings
 * store, updates the player-data manager for interface and vibration, and moves the marker.
 * OnEnable goes the other way and draws the name field and the markers from stored values. The
 * manager, the cloud script and the music are looked up at each use, and a missing one is skipped.
 */
using System.Globalization;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The settings panel: the rename with its name guard, and the music, vibration, in-game interface and control
/// switches. Each switch stores its choice in the settings store at once and applies it: the music sources stop
/// or come back now, the player-data manager's flags reach the next arena, the control mode the next countdown.
/// The markers show the current choices whenever the panel opens.
/// </summary>
public sealed class SettingsScript : Component
{
    public const int MinNameLength = 3;

    /// <summary>
    /// The marker objects are assigned by SettingsPanel.Build; a null one is passed over.
    /// </summary>
    public SceneObject? MusicOnObj, MusicOffObj;
    /// <summary>
    /// On here means the interface is disabled, so the On marker belongs to the Hidden button.
    /// </summary>
    public SceneObject? InGameInterfaceDisableOnObj, InGameInterfaceDisableOffObj;
    public SceneObject? VibrationOnObj, VibrationOffObj;
    public SceneObject? ControlStickRightObj, ControlStickLeftObj, ControlTapsObj;
    public SceneObject? NameObj;
    public SceneObject? ColorBlindOnObj, ColorBlindOffObj;

    private Firebase_controller_script? Cloud => Find(PlayerDataManager_script.ObjectName)?.GetComponent<Firebase_controller_script>();

    protected override void OnEnable()
    {
        if (NameObj?.GetComponent<UiInputField>() is { } field)
        {
            // The name in the cloud record wins; without a record or a PlayerName child the
            // manager's local name is used, then an empty text.
            var stored = Cloud?.PlayerDataSnapshot is { Exists: true } record && record.Child("PlayerName").Exists
                ? Convert.ToString(record.Child("PlayerName").Value, CultureInfo.InvariantCulture) : null;
            field.SetTextWithoutNotify(stored ?? PlayerDataManager_script.Of(App)?.PlayerName ?? "");
        }
        ShowMusic(GameSettings.MusicOn(App));
        ShowInterface(GameSettings.InterfaceHidden(App));
        ShowVibration(GameSettings.VibrationOn(App));
        ShowControl(GameSettings.Control(App));
        Mark(GameSettings.ColorBlind(App), ColorBlindOnObj, ColorBlindOffObj);
    }

    public void SetName()
    {
        // Spaces at the ends do not count: "  Al " has length 2 and is refused with a message,
        // leaving both copies of the name unchanged.
        var name = (NameObj?.GetComponent<UiInputField>()?.Text ?? "").Trim();
        if (name.Length < MinNameLength)
        {
            SceneLinks.ShowMessage(App, App.Localization.Get("MainMenu.PlayerNameLengh3Warning"), 0);
            return;
        }
        // The cloud and the local copy are written independently; if one is absent the other still
        // takes the name.
        Cloud?.SetupNewPlayerName(name);
        if (PlayerDataManager_script.Of(App) is { } data) data.PlayerName = name;
    }

    public void MusicOn()
    {
        GameSettings.SetFlag(App, GameSettings.MusicKey, true);
        if (Music is { } music)
        {
            // MusicOff disables the sources, so they are brought back before the fade is asked
            // for.
            music.EnableSources(true);
            music.fadeOut(0, 5, -1);
        }
        ShowMusic(true);
    }

    public void MusicOff()
    {
        GameSettings.SetFlag(App, GameSettings.MusicKey, false);
        Music?.EnableSources(false);
        ShowMusic(false);
    }

    public void InGameInterfaceDisableTrue() => SetInterface(true);

    public void InGameInterfaceDisableFalse() => SetInterface(false);

    public void VibrationEnable() => SetVibration(true);

    public void VibrationDisable() => SetVibration(false);

    public void ControlStickRight() => SetControl(GameSettings.StickRight);

    public void ControlStickLeft() => SetControl(GameSettings.StickLeft);

    public void ControlTaps() => SetControl(GameSettings.Taps);

    /// <summary>The colour-blind marks: a shape per player colour above each character and on the results.</summary>
    public void ColorBlindOn() => SetColorBlind(true);

    public void ColorBlindOff() => SetColorBlind(false);

    private void SetColorBlind(bool on)
    {
        GameSettings.SetFlag(App, GameSettings.ColorBlindKey, on);
        Mark(on, ColorBlindOnObj, ColorBlindOffObj);
    }

    private MusicScript? Music => App.FindFirst<MusicScript>();

    private void SetInterface(bool hidden)
    {
        GameSettings.SetFlag(App, GameSettings.InterfaceKey, hidden);
        if (PlayerDataManager_script.Of(App) is { } data) data.InGameInterfaceDisable = hidden;
        ShowInterface(hidden);
    }

    private void SetVibration(bool on)
    {
        GameSettings.SetFlag(App, GameSettings.VibrationKey, on);
        if (PlayerDataManager_script.Of(App) is { } data) data.VibrationOn = on;
        ShowVibration(on);
    }

    private void SetControl(string mode)
    {
        // Unlike vibration and interface, the mode is not copied to the player-data manager; the
        // store holds the choice.
        App.Settings.SetString(GameSettings.ControlKey, mode);
        ShowControl(mode);
    }

    private void ShowMusic(bool on) => Mark(on, MusicOnObj, MusicOffObj);

    private void ShowInterface(bool hidden) => Mark(hidden, InGameInterfaceDisableOnObj, InGameInterfaceDisableOffObj);

    private void ShowVibration(bool on) => Mark(on, VibrationOnObj, VibrationOffObj);

    /// <summary>
    /// A mode that equals none of the three leaves all three markers off.
    /// </summary>
    private void ShowControl(string mode)
    {
        ControlStickRightObj?.SetActive(mode == GameSettings.StickRight);
        ControlStickLeftObj?.SetActive(mode == GameSettings.StickLeft);
        ControlTapsObj?.SetActive(mode == GameSettings.Taps);
    }

    /// <summary>
    /// The first marker is lit when first is true, and the second gets the opposite state. For the
    /// interface, first is the hidden state, so false lights the Shown marker.
    /// </summary>
    private static void Mark(bool first, SceneObject? firstMark, SceneObject? secondMark)
    {
        firstMark?.SetActive(first);
        secondMark?.SetActive(!first);
    }
}
