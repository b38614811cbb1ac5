using System.Collections;
using Cellblast.Engine;
using Cellblast.Rooms;
using Cellblast.Rooms.Protocol;

namespace Cellblast.Game;

/// <summary>
/// The quick start's way into a round, on "PlayerManager": it signs the profile in, then offline it sets the
/// offline flag and loads the arena; online it connects, joins or creates the room "quick" + scene, and, as the
/// room's master client, waits until the room is full or the wait is over, then sets "LevelToLoad"; every phone
/// loads that arena. The next round meets in a fresh room of the round's number.
/// </summary>
public sealed class QuickRoomJoin : Component
{
    private QuickStartOptions? _options;
    private int _round = 1;
    private bool _fromMenu;
    private Action? _ended;
    private bool _subscribed;

    /// <summary>Signs the profile in, then goes to the arena: offline at once, online through the room.</summary>
    public void Begin(QuickStartOptions options, string login)
    {
        _options = options;
        Subscribe();
        StartTask(SignInAndGo(login));
    }

    /// <summary>From the menu, signed in already: connects with this run's player ID and goes through the room;
    /// after the round the menu opens again. <paramref name="ended"/> runs when the way ends, in the arena or not.</summary>
    public void BeginFromMenu(QuickStartOptions options, Action ended)
    {
        _options = options;
        _fromMenu = true;
        _round = 1;
        _ended = ended;
        Subscribe();
        var data = GetComponent<PlayerDataManager_script>()!;
        var client = RoomConnection.Of(App)!.Client;
        client.NickName = data.PlayerName;
        if (client.State == ClientState.Disconnected) client.Connect(App.Options.Version, data.PlayerID);
        StartTask(Ending(JoinAndLoad()));
    }

    private IEnumerator Ending(IEnumerator way)
    {
        yield return way;
        _ended?.Invoke();
    }

    private void Subscribe()
    {
        if (_subscribed) return;
        _subscribed = true;
        App.Scenes.SceneLoaded += OnSceneLoaded;
    }

    private IEnumerator SignInAndGo(string login)
    {
        var data = GetComponent<PlayerDataManager_script>()!;
        var cloud = GetComponent<Firebase_controller_script>();
        if (cloud != null) yield return CloudSignIn(cloud, login);
        else GetComponent<LocalProfileStore>()?.RegisterIfNew(NewPlayerName());
        var profile = GetComponent<IMatchProfileStore>();
        data.PlayerName = profile?.ReadRecord("PlayerName") ?? NewPlayerName();
        data.PlayerColor = profile?.ReadRecord("PlayerColor") ?? StandInCharacter.DefaultColor;
        App.Log.Info($"quick start: signed in as {data.PlayerName}");

        var options = _options!;
        if (options.Offline)
        {
            LoadArena(offline: true, App.Scenes.IndexOf(options.Scene));
            yield break;
        }
        var connection = RoomConnection.Of(App)!;
        connection.Client.NickName = data.PlayerName;
        connection.Client.Connect(App.Options.Version, data.PlayerID);
        yield return JoinAndLoad();
    }

    private string NewPlayerName() => "Player " + App.Random.Next(1, 999).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Signs in to the cloud (creating the account on first use), listens to the player record, and
    /// registers the defaults when the record has no name yet.</summary>
    private IEnumerator CloudSignIn(Firebase_controller_script cloud, string login)
    {
        cloud.loginFB = login;
        cloud.StartFBConnect(false);
        while (!cloud.FBconnectionDone) yield return Wait.UnscaledSeconds(0.1f);
        cloud.AddValueChangedListener_PlayerData();
        cloud.AddValueChangedListener_HiscoreData();
        float waited = 0;
        while (cloud.PlayerDataSnapshot == null && waited < 3f)
        {
            yield return Wait.UnscaledSeconds(0.1f);
            waited += 0.1f;
        }
        if (cloud.PlayerDataSnapshot?.HasChild("PlayerName") != true)
        {
            App.Log.Info("quick start: a first start, registering the player");
            int now = (int)(App.Clock.EpochMilliseconds / 1000);
            cloud.SetupNewPlayerName(NewPlayerName());
            cloud.SetColorCode(StandInCharacter.DefaultColor);
            cloud.SetupPlayerPrefab(StandInCharacter.Prefab);
            cloud.SetCoins(0);
            cloud.SetGoPoints(0);
            cloud.SetGoPointsOld(0);
            cloud.SetLastArenaShow(3);
            cloud.SetFirstStartData(now);
            cloud.SetLastStartData(now);
            cloud.SetGameCount(0);
            cloud.SetArenaCount(0);
            cloud.SetArenaOfflineCount(0);
            cloud.SetArenaAdCount(0);
            while (cloud.PlayerDataSnapshot?.HasChild("ArenaAdCount") != true) yield return Wait.UnscaledSeconds(0.1f);
        }
    }

    protected override void OnDestroy() => App.Scenes.SceneLoaded -= OnSceneLoaded;

    /// <summary>The results panel's next round: the arena again offline, a fresh room online.</summary>
    public void NextRound()
    {
        if (_options == null) return;
        if (_fromMenu)
        {
            App.Scenes.Load(0);
            return;
        }
        _round++;
        if (_options.Offline)
        {
            LoadArena(offline: true, App.Scenes.IndexOf(_options.Scene));
            return;
        }
        var client = RoomConnection.Of(App)!.Client;
        if (client.InRoom) client.LeaveRoom();
        App.Scenes.Load(0);
        StartTask(JoinAndLoad());
    }

    private void LoadArena(bool offline, int buildIndex)
    {
        GetComponent<OfflineSceneManager>()!.offlineGameStarted = offline;
        var connection = RoomConnection.Of(App);
        // Room events wait while the arena loads, so that its receiver gets them.
        if (connection != null && !offline) connection.Client.IsMessageQueueRunning = false;
        App.Scenes.Load(buildIndex);
    }

    private void OnSceneLoaded(Scene scene)
    {
        var connection = RoomConnection.Of(App);
        if (connection != null) connection.Client.IsMessageQueueRunning = true;
        if (scene.BuildIndex <= 0) return;
        foreach (var next in App.FindAll<RoundNextStep>(includeInactive: true)) next.NextRoundAction = NextRound;
    }

    private IEnumerator JoinAndLoad()
    {
        var options = _options!;
        var client = RoomConnection.Of(App)!.Client;
        var room = options.RoomName(_round);


        float waited = 0;
        while (client.State != ClientState.ConnectedToMaster)
        {
            if (client.State == ClientState.Disconnected && waited > 0)
            {
                PlayerInterfaceManager.ShowMessage(App, App.Localization.Get("QuickStart.RoomServiceUnreachable"), 10);
                App.Log.Error("quick start: the room service could not be reached");
                yield break;
            }
            if (waited > 30)
            {
                App.Log.Error("quick start: no connection to the room service within 30 s");
                yield break;
            }
            yield return Wait.UnscaledSeconds(0.1f);
            waited += 0.1f;
        }

        client.LocalPlayer.SetCustomProperties(new PropertyTable { ["ReadyAtArena"] = 0, ["ForceStart"] = 0, ["GOpoints"] = 0 });
        // A room of that name made with other options (by anyone) is passed by: the server picks the first room of the
        // name's series made as this phone asks, so phones started alike still meet.
        client.JoinOrCreateMatchingRoom(room, new RoomOptions { MaxPlayers = Math.Clamp(options.Players, 1, 16) });
        waited = 0;
        while (!client.InRoom)
        {
            if (client.State == ClientState.ConnectedToMaster && waited > 10)
            {
                App.Log.Error($"quick start: could not get into room {room}");
                yield break;
            }
            yield return Wait.UnscaledSeconds(0.1f);
            waited += 0.1f;
        }
        var current = client.CurrentRoom!;
        App.Log.Info($"quick start: in room {current.Name} as player {client.LocalPlayer.ActorNumber} of {current.MaxPlayers}");

        waited = 0;
        while (!current.CustomProperties.ContainsKey("LevelToLoad"))
        {
            if (!client.InRoom) yield break;
            if (client.IsMasterClient && (current.PlayerCount >= current.MaxPlayers || waited >= options.WaitSeconds))
            {
                current.SetCustomProperties(new PropertyTable { ["LevelToLoad"] = App.Scenes.IndexOf(options.Scene) });
                yield return Wait.Until(() => !client.InRoom || current.CustomProperties.ContainsKey("LevelToLoad"));
                break;
            }
            yield return Wait.UnscaledSeconds(0.1f);
            waited += 0.1f;
        }
        if (!client.InRoom) yield break;
        var level = current.CustomProperties["LevelToLoad"] is int n ? n : App.Scenes.IndexOf(options.Scene);
        GetComponent<PlayerDataManager_script>()!.ReturnToPlayOnline = true;
        LoadArena(offline: false, level);
    }
}
