using System.Globalization;
using Cellblast.Engine;
using Cellblast.Rooms;

namespace Cellblast.Game;

/// <summary>
/// Matchmaking on "PlayerManager": connects to the room service, finds or creates a room by rating (or joins the
/// friend room <see cref="RoomId"/>), waits for opponents, lets the room's master client choose the arena from the
/// players' GO points and loads it on every phone. A dropped connection or a paused application ends online play
/// and brings an online arena back to the menu. The search and the room tasks are in the other part files.
/// </summary>
public sealed partial class PhotonConnect_script : Component
{
    /// <summary>Most players of a room created here.</summary>
    public int ExpectedPlayersToStart = 4;
    /// <summary>Seconds a room waits for players, counted from its "C3".</summary>
    public float MaxExpiredTime = 10f;
    /// <summary>Youngest age, in seconds, of a room the first (wide) search takes.</summary>
    public float AverExpiredTime = 5f;
    /// <summary>The rating step S: search windows and arena bands are multiples of it.</summary>
    public int GopointsToStep = 100;
    /// <summary>Above 0, the master loads this build index whatever the ratings.</summary>
    public int ForceLvlToLoad;
    /// <summary>Friend-match room ID; empty means rating matchmaking.</summary>
    public string RoomId = "";
    /// <summary>The menu object that holds one arena tile ("NewArenaShow") per arena.</summary>
    public SceneObject? Lvl_objects;
    /// <summary>Number of arenas the master chooses from: the arena tiles under <see cref="Lvl_objects"/>, inactive
    /// ones included; without tiles, the arenas of the build list.</summary>
    public int Lvl_objects_autoCount;
    /// <summary>The next disconnect was asked for: no error message and no analytics event.</summary>
    public bool DisconectRequested_noError;
    public bool MatchMakingInProgress;
    /// <summary>Matchmaking starts since the player last pressed play.</summary>
    public int restartCount;
    /// <summary>The room-list request awaited: 2 the wide search, 3 the narrow one.</summary>
    public int RoomSQLlistCountRequest;
    /// <summary>Connected to the service and outside a room.</summary>
    public bool ConnectionToMasterServerIsActive;
    /// <summary>The player, offered a game found during an offline round, ended that round for it and chose to go
    /// on from its results: the arena load waiting for this goes ahead.</summary>
    public bool FoundGameAccepted;
    /// <summary>The waiting overlay.</summary>
    public SceneObject? PleaseWaitObj;
    public TimedTask? StartMatchMakingCoroutine_link, CheckPlayersToLoadArena_link, ChooseArenaForLoadCoroutine_link, LoadArena_link;

    /// <summary>The lobby of every rating room.</summary>
    public static readonly TypedLobby SqlLobby = new("customSqlLobby", LobbyType.SqlLobby);

    /// <summary>The scene object of the arena tiles' component, counted by <see cref="Lvl_objects_autoCount"/>.</summary>
    public const string ArenaTileComponent = "NewArenaShow";

    private RoomClient? _client;

    /// <summary>The matchmaking component on "PlayerManager" of <paramref name="app"/>.</summary>
    public static PhotonConnect_script? Of(App app) => app.Find(PlayerDataManager_script.ObjectName)?.GetComponent<PhotonConnect_script>();

    /// <summary>The app's room client; the connection may have been given a new one since, and the callbacks
    /// follow it here.</summary>
    private RoomClient? Client
    {
        get
        {
            var client = RoomConnection.Of(App)?.Client;
            if (!ReferenceEquals(client, _client)) Attach(client);
            return client;
        }
    }

    private PlayerDataManager_script? Data => GetComponent<PlayerDataManager_script>();
    private IMatchProfileStore? Profile => GetComponent<IMatchProfileStore>();

    /// <summary>The player's whole GO points (the record's "gopoints" / 1000).</summary>
    private int GoPoints => (Profile?.ReadRecordInt("gopoints") ?? 0) / 1000;

    protected override void Start()
    {
        restartCount = 0;
        if (Lvl_objects != null)
            Lvl_objects_autoCount = Lvl_objects.GetComponentsInChildren<Component>(includeInactive: true)
                .Count(c => c.GetType().Name == ArenaTileComponent);
        if (Lvl_objects_autoCount <= 0) Lvl_objects_autoCount = ArenaScenesInBuildList();
        PleaseWaitObj = GetComponent<PlayerInterfaceManager>()?.PleaseWaitObj;
        App.Scenes.SceneLoaded += OnSceneLoaded;
        _ = Client;
    }

    protected override void OnDestroy()
    {
        App.Scenes.SceneLoaded -= OnSceneLoaded;
        Attach(null);
    }

    /// <summary>The arenas of the arena folder when they were registered; otherwise every scene after the menu.</summary>
    private int ArenaScenesInBuildList() =>
        Math.Max(1, App.GetService<ArenaBuildRange>()?.Count ?? App.Scenes.BuildList.Count - 1);

    // ---- connection ---------------------------------------------------------------------------------------

    /// <summary>Connects to the master server with this run's player ID and the game's version.</summary>
    public void Connect()
    {
        App.Log.Info("Connection to the room service: set-up starts");
        var client = Client;
        if (client == null)
        {
            App.Log.Warn("No room service configured: online play is not available");
            return;
        }
        if (client.State != ClientState.Disconnected) return;
        DisconectRequested_noError = false;
        Say("PhotonConnect.ConnectingToServer", 0);
        client.DisconnectTimeoutMs = 10000;
        client.NickName = Data?.PlayerName ?? "";
        client.Connect(App.Options.Version, Data?.PlayerID ?? "");
    }

    /// <summary>Ends the connection on purpose.</summary>
    public void DisConnect()
    {
        App.Log.Info("Disconnect requested manually");
        Client?.Disconnect();
    }

    private void Attach(RoomClient? client)
    {
        if (_client != null)
        {
            _client.ConnectedToMaster -= OnConnectedToMaster;
            _client.RoomListUpdated -= OnRoomListUpdate;
            _client.RoomListFailed -= OnRoomListFailed;
            _client.JoinedRoom -= OnJoinedRoom;
            _client.JoinRoomFailed -= OnJoinRoomFailed;
            _client.PlayerEnteredRoom -= OnPlayerEnteredRoom;
            _client.PlayerLeftRoom -= OnPlayerLeftRoom;
            _client.Disconnected -= OnDisconnected;
        }
        _client = client;
        if (client == null) return;
        client.ConnectedToMaster += OnConnectedToMaster;
        client.RoomListUpdated += OnRoomListUpdate;
        client.RoomListFailed += OnRoomListFailed;
        client.JoinedRoom += OnJoinedRoom;
        client.JoinRoomFailed += OnJoinRoomFailed;
        client.PlayerEnteredRoom += OnPlayerEnteredRoom;
        client.PlayerLeftRoom += OnPlayerLeftRoom;
        client.Disconnected += OnDisconnected;
    }

    private void OnConnectedToMaster()
    {
        var client = _client!;
        ConnectionToMasterServerIsActive = true;
        if (client.CurrentRegion != null) App.Settings.SetString("LastRegion", client.CurrentRegion);
        App.Log.Info("Conneting to MasterServer done.");
        client.NickName = Data?.PlayerName ?? "";
        client.SendRate = 30;
        client.SerializationRate = 30;
    }

    private void OnDisconnected(DisconnectCause cause, string message)
    {
        PleaseWaitObj?.SetActive(false);
        App.Log.Warn($"Disconnected from the room service: {cause} ({message})");
        MatchMakingInProgress = false;
        ConnectionToMasterServerIsActive = false;
        EndWaitingGame();
        if (!DisconectRequested_noError)
        {
            Analytics.LogEvent(App, "PhotonConnectionDisconnectOccurs");
            Say("PhotonConnect.ServerDisconnect", 15);
        }
        StopRoomTasks(includingLoad: false);
        if (InOnlineArena()) App.Scenes.Load(0);
        DisconectRequested_noError = false;
    }

    public override void OnApplicationPause(bool paused)
    {
        var client = Client;
        if (paused && client != null && client.IsConnected)
        {
            Say("PhotonConnect.LeaveOnlineAtPause", 5);
            PleaseWaitObj?.SetActive(false);
            DisconectRequested_noError = true;
            client.Disconnect();
        }
        MatchMakingInProgress = false;
        EndWaitingGame();
        StopRoomTasks(includingLoad: true);
        if (InOnlineArena()) App.Scenes.Load(0);
    }

    /// <summary>An arena scene is running, and not an offline one.</summary>
    private bool InOnlineArena() => ArenaMatch() is { offline: false };

    /// <summary>An offline round's arena is running: the player went to play offline while matchmaking went on.</summary>
    private bool InOfflineArena() => ArenaMatch() is { offline: true };

    private GameManager_script? ArenaMatch() =>
        App.Scenes.Active.BuildIndex == 0 ? null : Find(GameManager_script.ObjectName)?.GetComponent<GameManager_script>();

    private void StopRoomTasks(bool includingLoad)
    {
        Stop(ref StartMatchMakingCoroutine_link, "StartMatchMakingCoroutine");
        Stop(ref CheckPlayersToLoadArena_link, "CheckPlayersToLoadArena");
        Stop(ref ChooseArenaForLoadCoroutine_link, "chooseArenaForLoadCoroutine");
        // A running arena load is left alone on a disconnect: it finds the phone out of the room and starts again.
        if (includingLoad) Stop(ref LoadArena_link, "LoadArena");
    }

    private void Stop(ref TimedTask? task, string name)
    {
        if (task == null || !task.IsRunning) { task = null; return; }
        App.Log.Info($"Stop {name}");
        task.Stop();
        task = null;
    }

    /// <summary>Room events wait while an arena loads (so its receiver gets them) and flow again once it has.</summary>
    private void OnSceneLoaded(Scene scene)
    {
        var client = RoomConnection.Of(App)?.Client;
        if (client != null) client.IsMessageQueueRunning = true;
    }

    private RabbitPopUpMainMenu? WaitingGame() => Find(RabbitPopUpMainMenu.ObjectName)?.GetComponent<RabbitPopUpMainMenu>();

    /// <summary>The wait is over (an arena loads, or online play ended): the waiting game stops, and its object goes
    /// off for a moment, which credits the coins its zombies earned; it is back at once for the next wait.</summary>
    private void EndWaitingGame()
    {
        var game = WaitingGame();
        if (game == null) return;
        game.StopZombiePopUp();
        game.SceneObject.SetActive(false);
        game.SceneObject.SetActive(true);
    }

    /// <summary>A localized notice in the message box; 0 seconds is the box's default.</summary>
    private void Say(string key, float seconds, string suffix = "") =>
        PlayerInterfaceManager.ShowMessage(App, App.Localization.Get(key) + suffix, seconds);

    private static string Whole(int value) => value.ToString(CultureInfo.InvariantCulture);
}
