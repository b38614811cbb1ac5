using System.Numerics;
using Cellblast.Engine;
using Cellblast.Rooms;
using Cellblast.Rooms.Protocol;

namespace Cellblast.Game;

/// <summary>
/// Runs one match on one arena, on every phone. At scene start it points the event sender at the receiver,
/// counts the visit and takes one of two roads: offline it counts down at once; online it waits until every
/// player has reached the arena (or a forced start) and then has every phone count down together. The countdown
/// spawns the local character (and, on the master client of a public room, bots for the empty places), hands
/// out ready power-ups near its end and opens the controls. During play, timed tasks keep the player list
/// clean, notice the local character's end and decide that a round is won.
/// </summary>
public sealed partial class GameManager_script : Component
{
    public const string ObjectName = "GameManagerObject";

    /// <summary>This phone's player character, once found.</summary>
    public SceneObject? LocalPlayerObject;
    /// <summary>Music clip index for the arena; 0 leaves the music unchanged.</summary>
    public int MusicTrackIndex;
    /// <summary>Volume music source 1 fades to when play starts.</summary>
    public float FinalVolume = -1f;
    public bool DisableBlowLight = true;
    /// <summary>True offline, and online in a room for one player.</summary>
    public bool SinglePlayer;
    public bool offline;
    /// <summary>Activated at start in offline matches.</summary>
    public SceneObject? ObjEnableForOfflineGame;
    /// <summary>Offline wins on this arena, read from the profile at start.</summary>
    public int offlineWinCount = -1;
    /// <summary>Offline score needed to win the round; 0 means no score goal.</summary>
    public int offlineScoreToWin;
    public int ScoreForWin = 500000;
    public int BlastScore;
    public int BlastCounter;
    public int GoalScore;
    public int GoalCounter;
    public int WinScore;
    public int PartyScore;
    /// <summary>Player characters in the match, human and bot, alive.</summary>
    public List<SceneObject> PlayersObjectList = new();
    /// <summary>Seconds without updates after which a remote human player is dropped.</summary>
    public float DelayForDeleteInactivePlayers = 15f;
    /// <summary>Start points: index 0 offline, index n for the room's player number n.</summary>
    public List<SceneObject> StartPostionsList = new();
    /// <summary>Countdown seconds; counts down during the countdown.</summary>
    public float StartCountTimer = 5f;
    /// <summary>Seconds after which this player votes for a forced start.</summary>
    public float ForceStartCountDown = 60f;
    public Room? CurrentRoomLink;
    public bool CountdownStarted;
    /// <summary>True from the end of the countdown.</summary>
    public bool GameStarted;
    /// <summary>Places bots may walk to.</summary>
    public List<SceneObject> botMovingTarget = new();
    /// <summary>How many power-up chances each bot gets at start (0 to 3).</summary>
    public int botPowerupsAtStartup = 1;
    /// <summary>The round-results panel; activating it ends the round on this phone.</summary>
    public SceneObject? FinalScoreObj;
    public SceneObject? StartCountdownAudioObj, StartRoundAudioObj;
    /// <summary>Shared blast effects: every blast emits into these.</summary>
    public ParticleSystem? BlowFirePartSystComp, BlowGlowPartSystComp, BlowSparkPartSystComp, BlowCloudPartSystComp,
        BlowFireSlowPartSystComp, BlowGlowSlowPartSystComp, BlowSparkSlowPartSystComp, BlowCloudSlowPartSystComp;
    /// <summary>In-match labels switched off when the player turned the in-match interface off.</summary>
    public UiLabel? InterfaceToDisableTMPLink1, InterfaceToDisableTMPLink2, InterfaceToDisableTMPLink3, InterfaceToDisableTMPLink4;
    /// <summary>Bot character templates.</summary>
    public List<string> BotPrefabList = new();
    /// <summary>The character this phone plays when the profile's character template does not exist.</summary>
    public string DefaultPlayerPrefab = CharacterTemplates.Prefab + "_" + CharacterTemplates.DefaultColor;
    public SceneObject? StickRightObj, StickLeftObj, BombButtonRightObj, BombButtonLeftObj;
    /// <summary>Display names for bots.</summary>
    public List<string> botNameList = new();
    /// <summary>The label that shows the countdown digits.</summary>
    public SceneObject? StartCountDownObj;
    /// <summary>Arena information panel shown during the countdown.</summary>
    public SceneObject? Level_infoObj;
    public SceneObject? PlayerManagerObj;
    public SceneObject? PleaseWaitObj;
    /// <summary>Ready count last shown on screen.</summary>
    public int ReadyPlayersOld;

    private PhotonSendStatic_scripts Sender => PhotonSendStatic_scripts.Of(App);
    private RoomConnection? Room => RoomConnection.Of(App);
    private PlayerDataManager_script? PlayerData => PlayerManagerObj?.GetComponent<PlayerDataManager_script>();
    private MusicScript? Music => Find(MusicObjectTemplate.ObjectName)?.GetComponent<MusicScript>();
    private IMatchProfileStore? Profile => PlayerManagerObj?.GetComponent<IMatchProfileStore>();

    private static readonly int[] ArenaCountMilestones = [1, 2, 3, 5, 10, 20, 30, 50, 100];

    protected override void Start()
    {
        PlayerManagerObj = Find(PlayerDataManager_script.ObjectName);
        var data = PlayerData;
        if (data != null) data.lastRoundWin = false;

        offline = PlayerManagerObj?.GetComponent<OfflineSceneManager>()?.offlineGameStarted ?? false;
        var sender = Sender;
        sender.offline = offline;
        sender.ObjectManagerScr = GetComponent<ObjectManager_script>();

        if (MusicTrackIndex != 0)
        {
            var music = Music;
            music?.changeAudioClip(1, MusicTrackIndex);
            music?.fadeIn(0, 2f, -1f);
            music?.fadeIn(2, 2f, -1f);
            music?.fadeOut(1, 2f, 0.05f);
        }

        if (!offline && Room?.CurrentRoom is { MaxPlayers: 1 }) SinglePlayer = true;

        if (data != null && data.InGameInterfaceDisable)
            foreach (var label in new[] { InterfaceToDisableTMPLink1, InterfaceToDisableTMPLink2, InterfaceToDisableTMPLink3, InterfaceToDisableTMPLink4 })
                if (label != null) label.Enabled = false;

        PleaseWaitObj = PlayerManagerObj?.GetComponent<PlayerInterfaceManager>()?.PleaseWaitObj;
        PleaseWaitObj?.SetActive(true);

        CountVisit();

        var scene = App.Scenes.Active.Name;
        if (offline)
        {
            offlineWinCount = Profile?.ReadRecordInt("offlineWinCount/" + scene, 0) ?? 0;
            ObjEnableForOfflineGame?.SetActive(true);
            SinglePlayer = true;
            StartTask(StartCountDownCoroutine());
            var respawn = GetComponent<CreatePlayerByClick_script>();
            if (respawn != null) respawn.Enabled = true;
            Analytics.LogEvent(App, "LevelStart_offline_" + scene);
        }
        else
        {
            CurrentRoomLink = Room?.CurrentRoom;
            StartTask(WaitForPlayersToConnect());
            StartTask(StartForceStartCountDown());
            Analytics.LogEvent(App, "LevelStart_online_" + scene);
        }
    }

    private void CountVisit()
    {
        var profile = Profile;
        if (profile != null)
        {
            // The store adds later, so a read after the add would still see the old count: count this visit in.
            int n = profile.ReadRecordInt("ArenaCount") + profile.ReadRecordInt("ArenaOfflineCount") + 1;
            if (offline) profile.AddArenaOfflineCount(1);
            else profile.AddArenaCount(1);
            if (Array.IndexOf(ArenaCountMilestones, n) >= 0) Analytics.LogEvent(App, "TotalArenaCount_" + n);
            profile.AddArenaAdCount(1);
        }
        else App.Log.Warn("Game manager: no profile store on PlayerManager, arena visit not counted");
        var data = PlayerData;
        if (data != null) data.FirstStart = false;
    }

    /// <summary>Starts the countdown once; called by the countdown-start event.</summary>
    public void StartCountdown()
    {
        if (CountdownStarted) return;
        CountdownStarted = true;
        StartTask(StartCountDownCoroutine());
        CurrentRoomLink?.SetCustomProperties(new PropertyTable { ["GameStarted"] = 1 });
    }

    /// <summary>Ends the round on this phone: the round results take over.</summary>
    public void RoundEnd() => FinalScoreObj?.SetActive(true);

    /// <summary>Starts the alive check for the local character.</summary>
    public void CheckPlayerIsAlive() => StartTask(CheckPLayerIsAliveCoroutine());

    /// <summary>Starts looking for the local character to follow it with the camera.</summary>
    public void CameraEnable() => StartTask(CameraEnableCoroutine());

    public void CheckPlayersList() => StartTask(CheckPlayersListCoroutine());

    /// <summary>Shows a localized notice, followed by <paramref name="tail"/>, in the message box.</summary>
    private void Notice(string key, string tail, float seconds) =>
        PlayerInterfaceManager.ShowMessage(App, App.Localization.Get(key) + tail, seconds);

    private static int IntProperty(IReadOnlyDictionary<string, object?> props, string key) =>
        props.TryGetValue(key, out var v) && v is int or byte or short or long ? Convert.ToInt32(v) : 0;

    private Vector3 StartPoint(int index)
    {
        if (StartPostionsList.Count == 0) return Vector3.Zero;
        if (index < StartPostionsList.Count && StartPostionsList[index] != null) return StartPostionsList[index].Position;
        // More player numbers than start points (players who left and came back): share the online ones.
        int online = StartPostionsList.Count - 1;
        return online > 0 ? StartPostionsList[1 + (index - 1) % online].Position : StartPostionsList[0].Position;
    }
}
