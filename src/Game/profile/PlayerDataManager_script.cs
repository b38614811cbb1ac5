using System.Globalization;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The player data of this run on "PlayerManager": the player ID for online play, the display name and colour,
/// and the flags other parts of the game read. The first "PlayerManager" of the run survives every reload of
/// the menu: a newer copy removes itself when it awakes.
/// </summary>
public sealed class PlayerDataManager_script : Component
{
    public const string ObjectName = "PlayerManager";

    /// <summary>Creation stamp of this instance (epoch milliseconds); orders duplicate instances.</summary>
    public long creationDate;
    /// <summary>This run's player ID: "PlayerID_", the first 7 characters of the login (the whole login when it is
    /// shorter than 8), "_" and a random number from 0 to 999999.</summary>
    public string PlayerID = "";
    public string PlayerName = "";
    /// <summary>The main menu opens the online menu next time it starts.</summary>
    public bool ReturnToPlayOnline;
    /// <summary>Colour code ("golub", "krasn", ...).</summary>
    public string PlayerColor = "";
    /// <summary>Cleared when the first arena of the run starts.</summary>
    public bool FirstStart = true;
    /// <summary>The player turned the in-match interface off (settings store "InGameInterfaceDisable" = 1).</summary>
    public bool InGameInterfaceDisable;
    /// <summary>The phone may vibrate (settings store "VibrationOn"; 0 turns it off).</summary>
    public bool VibrationOn = true;
    /// <summary>The last round was won.</summary>
    public bool lastRoundWin;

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
        InGameInterfaceDisable = App.Settings.GetInt("InGameInterfaceDisable", 0) == 1;
        VibrationOn = App.Settings.GetInt("VibrationOn", 1) != 0;
    }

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
