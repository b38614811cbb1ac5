using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The network health monitor on "GameManagerObject". Once a second it looks at how regularly each other player's
/// character is reported to this phone and tells a slow one so (at most once every <see cref="TimeToSendAlertMs"/>).
/// When enough of the other players have told this phone that it is slow within <see cref="PeriodToDisconnectMs"/>,
/// it leaves the match with a notice and returns to the menu. Matches of fewer than three characters never end so.
/// </summary>
public sealed class NetworkResponseMonitor : Component
{
    /// <summary>A character whose average report interval is above this (ms) is slow.</summary>
    public long BadDelayToSendAlertMs = 700;
    /// <summary>Shortest time (ms) between two alerts about the same character.</summary>
    public long TimeToSendAlertMs = 2000;
    /// <summary>How long (ms) a received alert counts.</summary>
    public long PeriodToDisconnectMs = 30000;
    /// <summary>Alerts per other player that make this phone leave.</summary>
    public int AlertCountToDisconnect = 10;
    /// <summary>Seconds between checks.</summary>
    public float UpdateFreq = 1f;
    /// <summary>Epoch milliseconds of the last alert sent about each character (0 before the first).</summary>
    public readonly Dictionary<SceneObject, long> PlayerMonitorDictSend = new();
    /// <summary>Per reporting character, the epoch milliseconds of its alerts, oldest first, at most 10.</summary>
    public readonly Dictionary<SceneObject, List<long>> PlayerMonitorDictRecived = new();
    /// <summary>The match manager's player characters.</summary>
    public List<SceneObject>? LinkToPlayersObjectList;
    public long CurrentTime;
    public float UpdateFreqCounter;

    /// <summary>Most alert times kept per reporter.</summary>
    public const int KeptAlertsPerReporter = 10;

    private GameManager_script? Match => GetComponent<GameManager_script>();

    protected override void Start() => LinkToPlayersObjectList = Match?.PlayersObjectList;

    protected override void Update()
    {
        UpdateFreqCounter -= App.Time.UnscaledDeltaTime;
        if (UpdateFreqCounter >= 0) return;
        UpdateFreqCounter = UpdateFreq;
        var players = LinkToPlayersObjectList ?? Match?.PlayersObjectList;
        var own = Match?.LocalPlayerObject;
        if (players == null || own == null) return;
        foreach (var character in players.ToList())
        {
            if (character == null || character.IsDestroyed) continue;
            var sync = character.GetComponent<UpdateToNetwork_script>();
            if (sync == null || sync.AvgUpdateTimeCalulated <= BadDelayToSendAlertMs) continue;
            CurrentTime = App.Clock.EpochMilliseconds;
            PlayerMonitorDictSend.TryAdd(character, 0);
            if (CurrentTime - PlayerMonitorDictSend[character] <= TimeToSendAlertMs) continue;
            PhotonSendStatic_scripts.Of(App).PhotonNetworkSlowResponseAlert(character.Name, own.Name);
            PlayerMonitorDictSend[character] = CurrentTime;
        }
    }

    /// <summary>Another player's phone reports this phone's character as slow.</summary>
    public void AtSlowResponseAlertRecive(string PlayerIdFrom)
    {
        CurrentTime = App.Clock.EpochMilliseconds;
        var reporter = Find(PlayerIdFrom);
        if (reporter == null) return;
        if (!PlayerMonitorDictRecived.TryGetValue(reporter, out var times)) PlayerMonitorDictRecived[reporter] = times = new List<long>();
        times.Add(CurrentTime);
        if (times.Count > KeptAlertsPerReporter) times.RemoveAt(0);

        int sum = 0;
        foreach (var (character, list) in PlayerMonitorDictRecived.ToList())
        {
            if (character.IsDestroyed)
            {
                PlayerMonitorDictRecived.Remove(character);
                return;
            }
            RecalculateAlertList(list, CurrentTime);
            sum += list.Count;
        }
        int n = (LinkToPlayersObjectList ?? Match?.PlayersObjectList)?.Count ?? 0;
        if (n < 3 || sum < AlertCountToDisconnect * (n - 1)) return;
        LeaveMatch();
    }

    /// <summary>Drops the alert times older than <see cref="PeriodToDisconnectMs"/>.</summary>
    public void RecalculateAlertList(List<long> list, long CurrentTime) =>
        list.RemoveAll(t => CurrentTime - t > PeriodToDisconnectMs);

    private void LeaveMatch()
    {
        App.Log.Warn("Too many slow-response alerts: leaving the match");
        Find(PlayerDataManager_script.ObjectName)?.GetComponent<PlayerInterfaceManager>()?.PleaseWaitObj?.SetActive(true);
        PlayerInterfaceManager.ShowMessage(App, App.Localization.Get("NetworkResponseMonitor.DisconnectByNetworkAlerts"), 0);
        var connection = RoomConnection.Of(App);
        if (connection != null && connection.InRoom) connection.Client.LeaveRoom(becomeInactive: true);
        App.Scenes.Load(0);
    }
}
