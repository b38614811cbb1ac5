using System.Collections;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The quick start's way into a round, on "PlayerManager": it signs the profile in, then offline it sets the
/// offline flag and loads the arena; online it starts matchmaking as the menu's play button does, with the room
/// size and wait of the quick start and the arena forced to the chosen one.
/// </summary>
public sealed class QuickRoomJoin : Component
{
    private QuickStartOptions? _options;
    private bool _subscribed;

    /// <summary>Signs the profile in, then goes to the arena: offline at once, online through matchmaking.</summary>
    public void Begin(QuickStartOptions options, string login)
    {
        _options = options;
        if (!_subscribed) App.Scenes.SceneLoaded += OnSceneLoaded;
        _subscribed = true;
        StartTask(SignInAndGo(login));
    }

    private IEnumerator SignInAndGo(string login)
    {
        var data = GetComponent<PlayerDataManager_script>()!;
        var cloud = GetComponent<Firebase_controller_script>();
        if (cloud != null) yield return CloudSignIn(cloud, login);
        else GetComponent<LocalProfileStore>()?.RegisterIfNew(NewPlayerName());
        if (_options!.Character != null) ChooseCharacter(CharacterTemplates.PrefabPrefix + _options.Character, cloud);
        var profile = GetComponent<IMatchProfileStore>();
        data.PlayerName = profile?.ReadRecord("PlayerName") ?? NewPlayerName();
        data.PlayerColor = profile?.ReadRecord("PlayerColor") ?? CharacterTemplates.DefaultColor;
        App.Log.Info($"quick start: signed in as {data.PlayerName}");

        if (_options!.Offline) LoadArena(App.Scenes.IndexOf(_options.Scene));
        else yield return MatchMakingFromTheMenu();
    }

    /// <summary>Makes <paramref name="prefab"/> the profile's character, as the shop's choose button does.</summary>
    private void ChooseCharacter(string prefab, Firebase_controller_script? cloud)
    {
        if (cloud != null) cloud.SetupPlayerPrefab(prefab);
        else if (GetComponent<LocalProfileStore>() is { } local) local.Record["PlayerPrefab"] = prefab;
        App.Log.Info($"quick start: playing as {prefab}");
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
            cloud.SetColorCode(CharacterTemplates.DefaultColor);
            cloud.SetupPlayerPrefab(CharacterTemplates.Prefab);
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

    /// <summary>The results panel's next round: the arena again offline; online, back to the menu and matchmaking
    /// once more, as the menu's play button starts it.</summary>
    public void NextRound()
    {
        if (_options == null) return;
        if (_options.Offline)
        {
            LoadArena(App.Scenes.IndexOf(_options.Scene));
            return;
        }
        App.Scenes.Load(0);
        StartTask(MatchMakingFromTheMenu());
    }

    private void LoadArena(int buildIndex)
    {
        GetComponent<OfflineSceneManager>()!.offlineGameStarted = true;
        App.Scenes.Load(buildIndex);
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (scene.BuildIndex <= 0) return;
        foreach (var next in App.FindAll<RoundNextStep>(includeInactive: true)) next.NextRoundAction = NextRound;
    }

    /// <summary>Matchmaking with the quick start's room size and wait, the arena forced to the chosen one.</summary>
    private IEnumerator MatchMakingFromTheMenu()
    {
        while (App.Scenes.Active.BuildIndex != 0 || App.Scenes.IsLoadPending) yield return Wait.Frame;
        var options = _options!;
        var matchmaking = GetComponent<PhotonConnect_script>()!;
        matchmaking.ExpectedPlayersToStart = Math.Clamp(options.Players, 1, 16);
        matchmaking.MaxExpiredTime = options.WaitSeconds;
        matchmaking.ForceLvlToLoad = App.Scenes.IndexOf(options.Scene);
        matchmaking.RoomId = "";
        matchmaking.restartCount = 0;
        matchmaking.StartMatchMaking();
    }
}
