using System.Collections;
using System.Globalization;
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

public sealed partial class GameManager_script
{
    // Seconds left at which each ready power-up slot and each bot power-up chance comes due (slot index 0 to 2).
    private static readonly float[] PowerupThresholds = [2.0f, 2.2f, 2.4f];

    /// <summary>The countdown: creates this phone's character (and bots), ticks the seconds, hands out ready
    /// power-ups near the end, then opens the controls.</summary>
    private IEnumerator StartCountDownCoroutine()
    {
        PleaseWaitObj?.SetActive(false);
        var connection = Room;
        var data = PlayerData;
        var profile = Profile;
        var sender = Sender;
        string playerId = data?.PlayerID ?? "";

        var start = offline ? StartPoint(0) : StartPoint(connection?.Client.LocalPlayer.ActorNumber ?? 0);
        var template = LocalCharacterTemplate(profile);
        if (template == null)
        {
            // Without a character the countdown would wait for it for ever: this phone has lost the round.
            RoundEnd();
            yield break;
        }
        sender.PhotonInstantiateObject(template, start, Quaternion.Identity, playerId, "", Vector3.Zero, playerId, 0f);
        sender.PhotonPlayerListAdd(playerId, data?.PlayerName ?? "", false);
        StartTask(CameraEnableCoroutine());

        if (!offline && connection is { IsMasterClient: true } && IsPublicRoom()) CreateBots(connection);

        var playerPowerupGiven = new bool[3];
        var botPowerupGiven = new bool[3];
        int shown = (int)MathF.Ceiling(StartCountTimer);
        PlaySound(StartCountdownAudioObj);
        var countdownLabel = StartCountDownObj?.GetComponent<UiLabel>();
        float step = App.Time.FixedDeltaTime;

        while (StartCountTimer > 0)
        {
            int second = (int)MathF.Ceiling(StartCountTimer);
            if (second != shown) PlaySound(StartCountdownAudioObj);
            shown = second;
            if (countdownLabel != null) countdownLabel.Text = shown.ToString(CultureInfo.InvariantCulture);

            for (int slot = 0; slot < 3; slot++)
            {
                if (botPowerupGiven[slot] || StartCountTimer > PowerupThresholds[slot]) continue;
                botPowerupGiven[slot] = true;
                if (botPowerupsAtStartup > slot) botCreatePowerupAtStartup(slot);
            }
            for (int slot = 0; slot < 3; slot++)
            {
                if (playerPowerupGiven[slot] || StartCountTimer > PowerupThresholds[slot]) continue;
                playerPowerupGiven[slot] = GiveReadyPowerup(profile, "pw" + (slot + 1), slot);
            }

            yield return Wait.PhysicsStep;
            StartCountTimer -= step;
        }

        PlaySound(StartRoundAudioObj);
        StartCountDownObj?.SetActive(false);
        Level_infoObj?.SetActive(false);
        switch (GameSettings.Control(App))
        {
            case "StickRight":
                StickRightObj?.SetActive(true);
                BombButtonLeftObj?.SetActive(true);
                break;
            case "StickLeft":
                StickLeftObj?.SetActive(true);
                BombButtonRightObj?.SetActive(true);
                break;
        }
        StartTask(CheckPlayersListCoroutine());
        GameStarted = true;

        // Online the character exists once its creation event has come back; the controls open when it has.
        while (LocalPlayerObject == null) yield return Wait.UnscaledSeconds(0.1f);
        OpenControls(LocalPlayerObject);
        StartTask(CheckPLayerIsAliveCoroutine());
        if (offline) StartTask(CheckGoalScoreToWin());
    }

    /// <summary>The character template the profile names; else <see cref="DefaultPlayerPrefab"/>, with one log line;
    /// null, also logged, when neither exists.</summary>
    private string? LocalCharacterTemplate(IMatchProfileStore? profile)
    {
        var named = (profile?.ReadRecord("PlayerPrefab") ?? "") + "_" + (profile?.ReadRecord("PlayerColor") ?? "");
        if (App.Templates.Contains(named)) return named;
        if (App.Templates.Contains(DefaultPlayerPrefab))
        {
            App.Log.Warn($"Game manager: no character template '{named}'; playing as '{DefaultPlayerPrefab}'");
            return DefaultPlayerPrefab;
        }
        App.Log.Error($"Game manager: neither the character template '{named}' nor the default '{DefaultPlayerPrefab}' exists; the round ends as lost");
        return null;
    }

    /// <summary>Hands the controls, the music and the listener to <paramref name="character"/>.</summary>
    public void OpenControls(SceneObject character)
    {
        var controller = character.GetComponent<Controller_Script_2>();
        if (controller != null) controller.Enabled = true;
        Music?.fadeOut(1, 1f, FinalVolume);
        var listener = character.GetComponentInChildren<AudioListener>(includeInactive: true);
        if (listener != null)
        {
            listener.Enabled = true;
            var control = PlayerManagerObj?.GetComponent<ControlAudioListener>();
            if (control?.MainAudioListener != null) control.MainAudioListener.Enabled = false;
            control?.HandOverTo(listener);
        }
        character.Layer = GameLayers.LocalPlayer;
        var center = character.GetComponent<CenterPositions_script>();
        if (center != null) center.Enabled = true;
    }

    /// <summary>Creates a ready power-up of the profile's slot <paramref name="key"/> above the local character.
    /// Returns true when the slot is done with: given, or empty. A slot whose character is not there yet stays
    /// due, and stays in the profile if the countdown ends first.</summary>
    private bool GiveReadyPowerup(IMatchProfileStore? profile, string key, int height)
    {
        var template = profile?.ReadRecord(key);
        if (string.IsNullOrEmpty(template)) return true;
        var character = LocalPlayerObject ?? Find(PlayerData?.PlayerID ?? "");
        if (character == null) return false;
        var at = character.Position + new Vector3(0, height, 0);
        var sender = Sender;
        sender.PhotonInstantiateObject(template, at, Quaternion.Identity, sender.CreateId(at, true), "", Vector3.Zero, "", 0f);
        profile!.DelPowerup(key);
        return true;
    }

    private bool IsPublicRoom() =>
        string.IsNullOrEmpty(PlayerManagerObj?.GetComponent<PhotonConnect_script>()?.RoomId);

    /// <summary>The master client of a public room fills every player number nobody holds with a bot.</summary>
    private void CreateBots(RoomConnection connection)
    {
        var room = connection.CurrentRoom;
        if (room == null) return;
        var sender = Sender;
        var drawn = new HashSet<int>();
        var shown = new HashSet<string>(StringComparer.Ordinal);
        foreach (var label in App.FindAll<PlayerNameSetup>()) shown.Add(label.PlayerName);
        if (PlayerDataManager_script.Of(App) is { } data) shown.Add(data.PlayerName);
        for (int i = 1; i <= room.MaxPlayers; i++)
        {
            if (room.Players.ContainsKey(i)) continue;
            if (BotPrefabList.Count == 0)
            {
                App.Log.Warn("Game manager: no bot templates for the empty places");
                return;
            }
            int k = FreeBotNumber(App.Random, n => drawn.Contains(n)
                || Find("BotPlayer" + n.ToString(CultureInfo.InvariantCulture)) != null
                || shown.Contains("Player " + n.ToString(CultureInfo.InvariantCulture)));
            drawn.Add(k);
            var template = BotPrefabList[App.Random.Next(BotPrefabList.Count)];
            var name = "BotPlayer" + k.ToString(CultureInfo.InvariantCulture);
            sender.PhotonInstantiateObject(template, StartPoint(i), Quaternion.Identity, name, "", Vector3.Zero, "", 0f);
            var display = App.Random.Next(2) == 0 && botNameList.Count > 0
                ? botNameList[App.Random.Next(botNameList.Count)]
                : "Player " + k.ToString(CultureInfo.InvariantCulture);
            sender.PhotonPlayerListAdd(name, display, true);
        }
    }

    /// <summary>A bot number from 1 to 999 that <paramref name="taken"/> does not hold: a bot's object name and its
    /// "Player" name are made from it, and two characters sharing either would be told apart by nobody. Drawn at
    /// random, as many times as it takes; with almost every number taken, the lowest free one.</summary>
    public static int FreeBotNumber(Random random, Func<int, bool> taken)
    {
        for (int tries = 0; tries < 100; tries++)
        {
            int k = random.Next(1, 1000);
            if (!taken(k)) return k;
        }
        for (int k = 1; k < 1000; k++)
            if (!taken(k)) return k;
        return random.Next(1, 1000);
    }

    /// <summary>Gives every bot an even chance of a starting power-up, raised by <paramref name="posYadjast"/>.
    /// Only offline or on the master client; a draw that lands on a disease gives nothing.</summary>
    public void botCreatePowerupAtStartup(int posYadjast)
    {
        if (!offline && Room?.IsMasterClient != true) return;
        var manager = GetComponent<powerup_arena_manager_script>();
        var sender = Sender;
        foreach (var character in PlayersObjectList.ToArray())
        {
            if (character == null || character.GetComponent<playerSetup_script>()?.BotObj is not { ActiveSelf: true }) continue;
            if (App.Random.Next(2) == 0) continue;
            if (manager == null || manager.PowerupsForCreate.Count == 0) continue;
            var template = manager.PowerupsForCreate[App.Random.Next(manager.PowerupsForCreate.Count)];
            if (manager.IsDiseaseTemplate(template)) continue;
            var at = character.Position + new Vector3(0, posYadjast, 0);
            sender.PhotonInstantiateObject(template, at, Quaternion.Identity, sender.CreateId(at, true), "", Vector3.Zero, "", 0f);
        }
    }

    private static void PlaySound(SceneObject? player) => player?.SendMessage("SoundPlayNumber", 0);
}
