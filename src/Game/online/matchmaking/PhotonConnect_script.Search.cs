/*
 * Runs the search half of matchmaking, up to the point where a room is joined or created.
 * StartMatchMaking connects or leaves the current room, and its coroutine waits until
 * OnConnectedToMaster reports the master server. A friend ID then goes straight to its room;
 * otherwise a wide list request is followed by a narrow one and finally by a new room, each step
 * taken when the previous list came back empty. RoomSQLlistCountRequest remembers which answer is
 * awaited, and MatchMakingInProgress makes late callbacks ignored once the run is over.
 */
using System.Collections;
using Cellblast.Engine;
using Cellblast.Rooms;
using Cellblast.Rooms.Protocol;

namespace Cellblast.Game;

public sealed partial class PhotonConnect_script
{
    /// <summary>Begins a matchmaking run: connects (or leaves the current room), then searches, joins or creates.</summary>
    public void StartMatchMaking()
    {
        if (MatchMakingInProgress)
        {
            App.Log.Info("Match making is already in progress");
            return;
        }
        // Counts this start too, so the first run has 1. From 2 on, CheckPlayersToLoadArena lets a
        // lone player in a rating room begin without waiting.
        restartCount++;
        if (App.Scenes.Active.BuildIndex == 0 && Find("ChooseArena") == null) ShowPleaseWait();
        App.Log.Info("Start matchmaking");
        // Set before connecting, because the room callbacks drop their events while it is false.
        MatchMakingInProgress = true;
        Say("PhotonConnect.FindOpponents", 0);
        var client = Client;
        if (client == null || !client.IsConnected)
        {
            App.Log.Info("Start connection to master server");
            // Cleared so that the coroutine waits for a fresh OnConnectedToMaster. Without a
            // configured client Connect just returns, and the run ends in the coroutine's 30 s
            // timeout.
            ConnectionToMasterServerIsActive = false;
            Connect();
        }
        else if (client.InRoom)
        {
            App.Log.Info("Disconnect from room");
            // Leaving takes time, and a search can start only outside a room; the flag stays down
            // until the master server reports back. A client already connected and outside a room
            // skips both branches and searches at once.
            ConnectionToMasterServerIsActive = false;
            client.LeaveRoom();
        }
        StartMatchMakingCoroutine_link = StartTask(StartMatchMakingCoroutine());
    }

    private void ShowPleaseWait()
    {
        if (PleaseWaitObj == null) return;
        PleaseWaitObj.SetActive(true);
        var text = App.Localization.Get("PlayerManager.PleaseWaitSerchingForOnline");
        var animated = PleaseWaitObj.GetComponentInChildren<PleaseWaitTxtChange>();
        if (animated != null) animated.SetPleaseWaitTxt(text);
        else if (PleaseWaitObj.GetComponentInChildren<UiLabel>() is { } label) label.Text = text;
    }

    private IEnumerator StartMatchMakingCoroutine()
    {
        float waited = 0;
        while (!ConnectionToMasterServerIsActive && waited < 30f)
        {
            yield return Wait.UnscaledSeconds(0.5f);
            waited += 0.5f;
        }
        if (!ConnectionToMasterServerIsActive)
        {
            App.Log.Warn("Timeout expired. Connection to MasterSever for StartMatchMaking not available.");
            Say("PhotonConnect.ConnectionToMasterServerFailed", 0);
            // Clearing the flag lets the player start again and makes HideWhileMatchmaking bring
            // its panel back.
            MatchMakingInProgress = false;
            PleaseWaitObj?.SetActive(false);
            Analytics.LogEvent(App, "PhotonConnectionFailedAtStart");
            yield break;
        }
        var client = Client!;
        if (RoomId.Length > 0)
        {
            Say("PhotonConnect.ConnectingToRoomId", 0, " " + RoomId + "\n");
            client.JoinOrCreateRoom(RoomId, new RoomOptions { MaxPlayers = ExpectedPlayersToStart }, TypedLobby.Default);
        }
        else RequestRoomList(2);
    }

    /// <summary>Asks for the rooms of the wide (2) or narrow (3) search.</summary>
    private void RequestRoomList(int request)
    {
        var client = Client!;
        // Set before the request goes out, since OnRoomListUpdate ignores a list while this is 0.
        RoomSQLlistCountRequest = request;
        // The wide search uses "gopoints_old" and the narrow one the current points. Both are
        // whole thousandths of the record: 1234567 becomes 1234.
        var filter = request == 2
            ? MatchmakingRules.WideFilter((Profile?.ReadRecordInt("gopoints_old") ?? 0) / 1000, GopointsToStep, client.ServerTimestamp, AverExpiredTime)
            : MatchmakingRules.NarrowFilter(GoPoints, GopointsToStep);
        if (!client.GetCustomRoomList(SqlLobby, filter)) App.Log.Warn("Room list request could not be sent: " + filter);
    }

    private void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms)
    {
        if (!MatchMakingInProgress || RoomSQLlistCountRequest == 0) return;
        int request = RoomSQLlistCountRequest;
        App.Log.Info("SQL request=" + Whole(request) + " Room count=" + Whole(rooms.Count));
        for (int i = 0; i < rooms.Count; i++)
            App.Log.Info("R" + Whole(i + 1) + ": " + string.Join(", ", rooms[i].CustomProperties.Select(p => p.Key + "=" + p.Value)));
        // Cleared once the answer is taken, so a repeated list is ignored; a copy was kept above
        // because the branches below still need to know which search this was.
        RoomSQLlistCountRequest = 0;
        if (rooms.Count > 0)
        {
            // Joins the room with the smallest "C0"; on a tie the one listed first stays.
            var oldest = rooms[0];
            foreach (var room in rooms.Skip(1))
                if (CreatedAt(room) < CreatedAt(oldest)) oldest = room;
            App.Log.Info("Connecting to room by name");
            _client!.JoinRoom(oldest.Name);
        }
        else if (request == 2) RequestRoomList(3);
        else CreateRoom();
    }

    /// <summary>A refused filter counts as an empty answer, so the run goes on to the next step.</summary>
    private void OnRoomListFailed(string message)
    {
        App.Log.Warn("Room list refused: " + message);
        OnRoomListUpdate([]);
    }

    /// <summary>
    /// A room without an int "C0" counts as the youngest, so it is picked only if no room in the
    /// list has one.
    /// </summary>
    private static long CreatedAt(RoomInfo room) => room.CustomProperties.TryGetValue("C0", out var c0) && c0 is int v ? v : long.MaxValue;

    private void CreateRoom()
    {
        App.Log.Info("Create new SQL room");
        var client = _client!;
        // "C0" is the creation time that OnRoomListUpdate compares, "C1" the creator's GO points
        // and "C2" the player count, starting with the creator. Other phones see them in the lobby
        // because they are also listed for it. "C3" is not set here: OnJoinedRoom adds it once the
        // creator is inside.
        client.CreateRoom(null, new RoomOptions
        {
            MaxPlayers = ExpectedPlayersToStart,
            CustomRoomProperties = new PropertyTable { ["C0"] = client.ServerTimestamp, ["C1"] = GoPoints, ["C2"] = 1 },
            CustomRoomPropertiesForLobby = ["C0", "C1", "C2"],
        }, SqlLobby);
    }

    private void OnJoinRoomFailed(JoinFailure code, string message)
    {
        if (!MatchMakingInProgress) return;
        App.Log.Warn("Callback recived OnJoinRoomFailed(). Restart matchmaking. " + message);
        PlayerInterfaceManager.ShowMessage(App, "<color=yellow>" + App.Localization.Get("PhotonConnect.JoinRoomFailed") + " " + message + "</color>\n", 0);
        // A retry would ask for the same friend ID again, so the connection is ended instead, and
        // OnDisconnected clears the run's state. A rating run can simply search anew.
        if (RoomId.Length > 0)
        {
            _client!.Disconnect();
            return;
        }
        // Without this, StartMatchMaking would take the run as still going and return.
        MatchMakingInProgress = false;
        StartMatchMaking();
    }
}
