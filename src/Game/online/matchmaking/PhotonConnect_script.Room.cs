/*
 * Carries a matchmaking run from a joined room to the arena load. OnJoinedRoom starts
 * CheckPlayersToLoadArena, which waits for opponents and then starts two tasks side by side:
 * chooseArenaForLoadCoroutine, where the master picks a level, and LoadArena, which waits for that
 * level and opens it. The phones agree through the room's custom properties: "C3" holds the start
 * of the wait and "LevelToLoad" the chosen build index. Steps that begin a new run clear
 * MatchMakingInProgress first, because StartMatchMaking returns at once while it is set.
 */
using System.Collections;
using Cellblast.Engine;
using Cellblast.Rooms;
using Cellblast.Rooms.Protocol;

namespace Cellblast.Game;

public sealed partial class PhotonConnect_script
{
    /// <summary>A room joined by a matchmaking run; rooms joined some other way are not this component's.</summary>
    private void OnJoinedRoom()
    {
        if (!MatchMakingInProgress) return;
        var client = _client!;
        var room = client.CurrentRoom!;
        ConnectionToMasterServerIsActive = false;
        App.Log.Info($"Now in room {room.Name} ({room.PlayerCount}/{room.MaxPlayers})");
        if (room.PlayerCount > 1) Say("PhotonConnect.TotalPlayersInRoom", 7, " " + Whole(room.PlayerCount) + "\n");
        // The master alone stamps the start of the wait, in server time, so a later joiner does
        // not restart the clock and the phones measure the same window. CheckPlayersToLoadArena
        // holds until this property is there.
        if (client.IsMasterClient) room.SetCustomProperties(new PropertyTable { ["C3"] = client.ServerTimestamp });
        // "GOpoints" is what the master later reads from each player to choose the arena. The two
        // flags go back to 0 so that no value from an earlier room stays on the player.
        client.LocalPlayer.SetCustomProperties(new PropertyTable { ["ReadyAtArena"] = 0, ["ForceStart"] = 0, ["GOpoints"] = GoPoints });
        CheckPlayersToLoadArena_link = StartTask(CheckPlayersToLoadArena());
    }

    private void OnPlayerEnteredRoom(RoomPlayer player)
    {
        var room = _client!.CurrentRoom!;
        App.Log.Info("OnPlayerEnteredRoom(). Player connected:  " + player.UserId);
        App.Log.Info("Players in room: " + Whole(room.PlayerCount));
        Say("PhotonConnect.TotalPlayersInRoom", 7, " " + Whole(room.PlayerCount) + "\n");
        Say("PhotonConnect.OtherPlayerEnterRoom", 0);
        // One writer is enough, so only the master updates "C2". CreateRoom lists it among the
        // lobby properties, which keeps the player count current for phones that are still
        // searching.
        if (_client.IsMasterClient) room.SetCustomProperties(new PropertyTable { ["C2"] = (byte)room.PlayerCount });
    }

    private void OnPlayerLeftRoom(RoomPlayer player)
    {
        var room = _client!.CurrentRoom!;
        App.Log.Info("OnPlayerLeftRoom(). Player disconnected:  " + player.UserId);
        App.Log.Info("Players in room: " + Whole(room.PlayerCount));
        if (_client.IsMasterClient) room.SetCustomProperties(new PropertyTable { ["C2"] = (byte)room.PlayerCount });
    }

    /// <summary>
    /// Gives null for a missing key and also for a value of another type: a boxed byte, as written
    /// to "C2", is not an int and would read as null here.
    /// </summary>
    private static int? IntProperty(IReadOnlyDictionary<string, object?> properties, string key) =>
        properties.TryGetValue(key, out var v) && v is int i ? i : null;

    /// <summary>Waits for players until the room is full or its wait from "C3" is over (at once for a lone player
    /// when few are online or after a restart), then starts the arena choice and the arena load.</summary>
    private IEnumerator CheckPlayersToLoadArena()
    {
        App.Log.Info("Wait for more players at room.");
        int lastShown = 0;
        var client = _client!;
        var room = client.CurrentRoom;
        // A joiner can get here before the master's "C3" has arrived. The wait loop below reads
        // that value without a null check, so it must exist first; leaving the room ends the task.
        while (room != null && client.InRoom && IntProperty(room.CustomProperties, "C3") == null)
            yield return Wait.UnscaledSeconds(0.1f);
        if (room == null || !client.InRoom) yield break;

        // A friend room never starts at once. In a rating room a lone player does when few are
        // online, or from the second start of a run on: restartCount is 1 on the first start and 2
        // after one restart.
        bool instant = RoomId.Length == 0 && room.PlayerCount == 1 && (client.CountOfPlayers < MinPlayersForWaiting() || restartCount > 1);
        if (!instant)
        {
            // In the menu only: a player who went to play an offline round meanwhile keeps that arena to itself.
            if (App.Scenes.Active.BuildIndex == 0) WaitingGame()?.StartZombiePopUp();
            while (client.InRoom)
            {
                if (room.PlayerCount >= room.MaxPlayers) break;
                // The subtraction may wrap around, which still gives the right distance when the
                // server's int timestamp overflows between the two readings. A "C3" that lies
                // ahead of the clock gives a negative result, and the next line then ends the
                // wait.
                int elapsed = unchecked(client.ServerTimestamp - IntProperty(room.CustomProperties, "C3")!.Value);
                if (elapsed >= MaxExpiredTime * 1000f || elapsed < 0) break;
                if (room.PlayerCount > 1)
                {
                    // With the default 10 s and 3200 ms elapsed, 6800 ms are left, which rounds up
                    // to 7; a message at that moment would say 8, as one second is added to the
                    // shown number.
                    int remaining = (int)MathF.Ceiling((MaxExpiredTime * 1000f - elapsed) / 1000f);
                    // Speaks on the first pass with company and then once when the count drops
                    // below 30, 10 and 5, instead of on each half-second poll. Comparing with the
                    // previous value catches a threshold even if a poll skips over it.
                    if (lastShown == 0 || (lastShown >= 30 && remaining < 30) || (lastShown >= 10 && remaining < 10) || (lastShown >= 5 && remaining < 5))
                        Say("PhotonConnect.RoundStartInMessage", 0, " " + Whole(remaining + 1) + "\n");
                    lastShown = remaining;
                }
                yield return Wait.UnscaledSeconds(0.5f);
            }
        }
        // A friend room is pointless alone, so the run starts over and waits again under the same
        // ID. A lone player in a rating room goes on to the arena instead.
        if (RoomId.Length > 0 && client.InRoom && room.PlayerCount == 1 && room.MaxPlayers > 1)
        {
            App.Log.Info("Room timeout expired. LeaveRoom start StartMatchMaking again");
            MatchMakingInProgress = false;
            StartMatchMaking();
        }
        else if (client.InRoom)
        {
            // Both tasks run on master and non-master phones alike: the first produces
            // "LevelToLoad" and the second consumes it.
            ChooseArenaForLoadCoroutine_link = StartTask(chooseArenaForLoadCoroutine());
            LoadArena_link = StartTask(LoadArena());
        }
    }

    /// <summary>"globalsettings/minplayersinstantchlg" of the cloud: with fewer players online, a lone player
    /// starts at once. Without global settings nobody starts alone at once.</summary>
    private int MinPlayersForWaiting()
    {
        var value = GetComponent<Firebase_controller_script>()?.GlobalSettingsDataSnapshot?.Child("minplayersinstantchlg").Value;
        // The setting may arrive as a number or as text, and a double loses its fraction. The
        // fallback 0 makes the "fewer online" test fail, which leaves the restart count as the
        // other way to an instant start.
        return value switch { long l => (int)l, int i => i, double d => (int)d, string s when int.TryParse(s, out var n) => n, _ => 0 };
    }

    /// <summary>The master closes the room and sets "LevelToLoad" from the players' GO points; the others wait,
    /// and take over if they become master.</summary>
    private IEnumerator chooseArenaForLoadCoroutine()
    {
        var client = _client!;
        var room = client.CurrentRoom;
        while (true)
        {
            // Ends the task when the room was left or swapped for another, or when a level is
            // already set, so a phone that becomes master late does not choose a second time.
            if (room == null || !client.InRoom || !ReferenceEquals(client.CurrentRoom, room) || room.CustomProperties.ContainsKey("LevelToLoad")) yield break;
            if (client.IsMasterClient) break;
            yield return Wait.UnscaledSeconds(0.1f);
        }
        // Closed before the ratings are collected, so that nobody joins after the choice has
        // begun.
        room.IsOpen = false;

        var ratings = new List<int?>();
        // The list is a copy because the loop pauses inside, and players may come or go meanwhile.
        // Inactive players do not count towards the arena.
        foreach (var player in room.Players.Values.Where(p => !p.IsInactive).ToList())
        {
            float waited = 0;
            // A player's points may arrive late, so each gets up to about 2 s before a null rating
            // is passed on. Four players cost about 8 s at worst, which stays under the 10 s that
            // LoadArena waits.
            while (IntProperty(player.CustomProperties, "GOpoints") == null && waited < 2f)
            {
                yield return Wait.UnscaledSeconds(0.1f);
                waited += 0.1f;
            }
            var go = IntProperty(player.CustomProperties, "GOpoints");
            if (go == null) App.Log.Warn("Seems GO points wasnt updated in Player customsSettings, No GOpoint custom properties found for Player");
            ratings.Add(go);
        }
        // The waits above may have outlived the room, and the choice must not be written into a
        // different one.
        if (!client.InRoom || !ReferenceEquals(client.CurrentRoom, room)) yield break;

        bool friend = RoomId.Length > 0;
        var choice = MatchmakingRules.ChooseArena(ratings, friend, GopointsToStep, Lvl_objects_autoCount, App.Random);
        App.Log.Info("Min GO point= " + Whole(choice.Lowest));
        if (friend) App.Log.Info("Friend match detected");
        App.Log.Info("GO Diapason= " + Whole(choice.Highest) + " - " + Whole(choice.Lowest + 200 * GopointsToStep));
        App.Log.Info("LVL Diapason= " + Whole(choice.Bottom) + " - " + Whole(choice.Top));
        if (choice.WholeRange) App.Log.Info("GO points Hi is more then lvls exist for now. Random choose from whole levels.");
        int level = choice.Level;
        App.Log.Info("Lvl Choosed= " + Whole(level));
        if (ForceLvlToLoad > 0)
        {
            App.Log.Info("!!!Force to load LVL fo Dev. test!!!");
            level = ForceLvlToLoad;
        }
        // This write releases LoadArena on the phones in the room.
        room.SetCustomProperties(new PropertyTable { ["LevelToLoad"] = level });
    }

    /// <summary>Every phone loads the arena of "LevelToLoad" once the master has set it; matchmaking starts again
    /// when the phone drops out of the room meanwhile or nothing comes within 10 s.</summary>
    private IEnumerator LoadArena()
    {
        var client = _client!;
        float waited = 0;
        while (client.CurrentRoom == null || !client.CurrentRoom.CustomProperties.ContainsKey("LevelToLoad"))
        {
            // Giving up here leaves the level null, so the range check below restarts matchmaking.
            if (waited >= 10f) break;
            if (!client.InRoom)
            {
                MatchMakingInProgress = false;
                App.Log.Warn("Disconnected from room while lvl wating. Restart MatchMaking.");
                StartMatchMaking();
                yield break;
            }
            yield return Wait.UnscaledSeconds(0.1f);
            waited += 0.1f;
        }
        MatchMakingInProgress = false;
        var level = client.CurrentRoom == null ? null : IntProperty(client.CurrentRoom.CustomProperties, "LevelToLoad");
        // Index 0 is the menu, so a valid arena lies between 1 and the last entry of the build
        // list.
        if (level is not { } index || index <= 0 || index >= App.Scenes.BuildList.Count)
        {
            App.Log.Warn("Dont recive from master client SceneNuber to load. Restart MatchMaking2");
            StartMatchMaking();
            yield break;
        }
        if (InOfflineArena() && GetComponent<PlayerInterfaceManager>()?.SwitchOnlineObj is { } offer)
        {
            // The game found waits for the player's choice: no ends the connection; yes ends the offline round,
            // whose results then lead here.
            App.Log.Info("Online game found during an offline round: offering the switch");
            // Cleared before the offer appears, so an answer to an earlier offer cannot accept
            // this one.
            FoundGameAccepted = false;
            offer.SetActive(true);
            while (offer.ActiveSelf) yield return Wait.UnscaledSeconds(0.1f);
            while (client.InRoom && !FoundGameAccepted && InOfflineArena()) yield return Wait.UnscaledSeconds(0.1f);
            // Without an acceptance the load is dropped, also when the offline round ended some
            // other way.
            if (!client.InRoom || !FoundGameAccepted) yield break;
            FoundGameAccepted = false;
            App.Time.TimeScale = 1f;
        }
        Say("PhotonConnect.LoadingArena", 0);
        App.Log.Info("Load arena " + Whole(index));
        EndWaitingGame();
        PleaseWaitObj?.SetActive(false);
        var data = Data;
        if (data != null) data.ReturnToPlayOnline = true;
        var offline = GetComponent<OfflineSceneManager>();
        if (offline != null) offline.offlineGameStarted = false;
        // Must come before the load; OnSceneLoaded turns the queue on again.
        client.IsMessageQueueRunning = false;
        App.Scenes.Load(index);
    }
}
