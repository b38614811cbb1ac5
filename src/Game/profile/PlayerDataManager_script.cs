using System.Globalization;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The player data of this run on "PlayerManager": the player ID for online play, the display name and colour,
/// and the flags other parts of the game read. The first "PlayerManager" of the run survives every reload of
/// the menu: a newer copy removes itself when it awakes. At start it applies the local settings, signs in to
/// the profile store, fills the player data from the record (or has the registration panel shown first),
/// counts the start and keeps checking the minimum version (see <c>PlayerDataManager_script.Startup.cs</c>).
/// </summary>
public sealed partial class PlayerDataManager_script : Component
{
    public const string ObjectName = "PlayerManager";

    /// <summary>Creation stamp of this instance (epoch milliseconds); orders duplicate instances.</summary>
    public long creationDate;
    /// <summary>This run's player ID: "PlayerID_", the first 7 characters of the login (the whole login when it is
    /// shorter than 8), "_" and a random number from 0 to 999999.</summary>
    public string PlayerID = "";
    public string PlayerName = "";
    /// <summary>Sign in when the component starts.</summary>
    public bool ConnectAtStartup;
    /// <summary>The main menu opens the online menu next time it starts.</summary>
    public bool ReturnToPlayOnline;
    /// <summary>Colour code ("golub", "krasn", ...).</summary>
    public string PlayerColor = "";
    /// <summary>Cleared when the first arena of the run starts.</summary>
    public bool FirstStart = true;
    /// <summary>The player turned the in-match interface off (settings store "InGameInterfaceDisable" = 1).</summary>
    public bool InGameInterfaceDisable;
    /// <summary>The optional update request window.</summary>
    public SceneObject? UpdateRequestObj;
    /// <summary>The start-up screen shown while the profile connects.</summary>
    public SceneObject? IntroObj;
    /// <summary>The low-memory warning.</summary>
    public SceneObject? RamWarningObj;
    /// <summary>The phone may vibrate (settings store "VibrationOn"; 0 turns it off).</summary>
    public bool VibrationOn = true;
    /// <summary>An advert is on screen.</summary>
    public bool AdInprogress;
    /// <summary>The last round was won.</summary>
    public bool lastRoundWin;
    /// <summary>The waiting overlay, taken from the interface links at start.</summary>
    public SceneObject? PleaseWaitObj;
    /// <summary>The blocking update notice, taken from the interface links at start.</summary>
    public SceneObject? PleaseUpdateObj;
    /// <summary>The running start-up fill; guards against starting a second one.</summary>
    public TimedTask? FillPlayerDataAtStartupCorObj;
    /// <summary>The application version, set when the first instance starts.</summary>
    public string Version = "";

    /// <summary>Memory sizes at or below this many megabytes get the low-memory warning.</summary>
    public const int LowMemoryMb = 1699;

    protected override void Awake()
    {
        if (creationDate == 0) creationDate = App.Clock.EpochMilliseconds;
        foreach (var other in App.FindAll<PlayerDataManager_script>(includeInactive: true))
        {
            if (ReferenceEquals(other, this) || other.Name != Name) continue;
            if (other.creationDate < creationDate || (other.creationDate == creationDate && other.SceneObject.Id < SceneObject.Id))
            {
                App.World.DestroyNow(SceneObject);
                return;
            }
        }
        ApplyLocalSettings();
        if (IsLowMemory(App.SystemMemoryMb)) RamWarningObj?.SetActive(true);
    }

    private void ApplyLocalSettings()
    {
        if (GameSettings.Resolution(App) is { } size) App.Screen.RequestWindowSize(size.Width, size.Height);
        if (GameSettings.FullScreen(App)) App.Screen.RequestFullScreen(true);
        InGameInterfaceDisable = GameSettings.InterfaceHidden(App);
        VibrationOn = GameSettings.VibrationOn(App);
    }

    /// <summary>Whether a machine of <paramref name="megabytes"/> gets the low-memory warning; 0 is an unknown size.</summary>
    public static bool IsLowMemory(int megabytes) => megabytes > 0 && megabytes <= LowMemoryMb;

    /// <summary>Builds <see cref="PlayerID"/> from the login.</summary>
    public string MakePlayerID(string login)
    {
        var head = login.Length < 8 ? login : login[..7];
        PlayerID = "PlayerID_" + head + "_" + App.Random.Next(0, 1000000).ToString(CultureInfo.InvariantCulture);
        return PlayerID;
    }

    /// <summary>The player-data manager on "PlayerManager" of <paramref name="app"/>.</summary>
    public static PlayerDataManager_script? Of(App app) => app.Find(ObjectName)?.GetComponent<PlayerDataManager_script>();
}
