using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// On "MainMenu_Canvas": what the menu does as it opens (the music, the room connection left behind by a match,
/// which panel shows) and the click lock that lets one menu button act at a time.
/// </summary>
public sealed class MainMenuScript : Component
{
    public const string ObjectName = "MainMenu_Canvas";

    /// <summary>The registration panel.</summary>
    public SceneObject? MenuFirstStartInput;
    /// <summary>The main options panel.</summary>
    public SceneObject? MenuMainOptions;
    /// <summary>The online play panel.</summary>
    public SceneObject? MenuPlayOnlineOptions;
    /// <summary>The review request window.</summary>
    public SceneObject? ReviewRequestObjLink;
    /// <summary>True while a button's action is pending.</summary>
    public bool BlockClick;
    public SceneObject? PlayerManagerObj;

    protected override void Start()
    {
        App.Time.TimeScale = 1f;
        PlayerManagerObj = Find(PlayerDataManager_script.ObjectName);
        var data = PlayerManagerObj?.GetComponent<PlayerDataManager_script>();
        if (Find(MusicObjectTemplate.ObjectName)?.GetComponent<MusicScript>() is { } music)
        {
            music.fadeIn(1, 2, -1);
            music.fadeOut(data?.FirstStart != false ? 2 : 0, 2, -1);
        }
        if (RoomConnection.Of(App)?.Client is { } client && client.State != Rooms.ClientState.Disconnected)
        {
            if (PlayerManagerObj?.GetComponent<PhotonConnect_script>() is { } matchmaking) matchmaking.MatchMakingInProgress = false;
            client.Disconnect();
        }
        if (data == null) return;
        if (data.ReturnToPlayOnline)
        {
            MenuPlayOnlineOptions?.SetActive(true);
            data.ReturnToPlayOnline = false;
            if (PlayerManagerObj!.GetComponent<PhotonConnect_script>() is { RoomId.Length: > 0 })
                PlayerManagerObj.GetComponent<PlayerInterfaceManager>()?.RoomIdObj?.SetActive(true);
        }
        // The player ID is made when the sign-in starts; the options wait until the name is filled from the record.
        else if (data.PlayerID.Length > 0 && data.PlayerName.Length > 0) MenuMainOptions?.SetActive(true);
        if (data.PlayerID.Length > 0) data.PleaseWaitObj?.SetActive(false);
    }

    /// <summary>The menu of <paramref name="app"/>'s scene, if it is open.</summary>
    public static MainMenuScript? Of(App app) => app.Find(ObjectName)?.GetComponent<MainMenuScript>();
}
