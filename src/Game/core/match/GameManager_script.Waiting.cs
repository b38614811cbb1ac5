using System.Collections;
using System.Globalization;
using Cellblast.Engine;
using Cellblast.Rooms.Protocol;

namespace Cellblast.Game;

public sealed partial class GameManager_script
{
    /// <summary>Online: marks this player ready, waits until every player of the room is, or until a forced
    /// start with at least two ready players, then asks every phone to count down. A phone that arrives after
    /// the countdown has begun in the room is told so and goes back to the menu.</summary>
    private IEnumerator WaitForPlayersToConnect()
    {
        yield return Wait.UnscaledSeconds(2f);
        var room = CurrentRoomLink;
        var connection = Room;
        if (room == null || connection == null || !connection.InRoom)
        {
            App.Log.Warn("Game manager: not in a room, nobody to wait for");
            yield break;
        }
        if (IntProperty(room.CustomProperties, "GameStarted") == 1)
        {
            Notice("GameManager.TooLateGameStarted", "", 10f);
            connection.Client.LeaveRoom(becomeInactive: true);
            App.Scenes.Load(0);
            yield break;
        }
        connection.Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["ReadyAtArena"] = 1 });

        int ready = 0;
        while (ready < room.PlayerCount)
        {
            ready = 0;
            bool forced = false;
            foreach (var player in room.Players.Values)
            {
                if (player.IsInactive) continue;
                ready += IntProperty(player.CustomProperties, "ReadyAtArena");
                if (IntProperty(player.CustomProperties, "ForceStart") == 1) forced = true;
            }
            if (ready != ReadyPlayersOld)
            {
                Notice("GameManager.PlayersReady",
                    " " + ready.ToString(CultureInfo.InvariantCulture) + "/" + room.PlayerCount.ToString(CultureInfo.InvariantCulture) + "\n", 3f);
                ReadyPlayersOld = ready;
            }
            if (forced && ready >= 2)
            {
                Notice("GameManager.WaitOtherPlayersTimeExpired", "", 3f);
                break;
            }
            yield return Wait.UnscaledSeconds(0.1f);
        }
        if (!CountdownStarted) Sender.PhotonStartCountdown();
    }

    /// <summary>Online: after <see cref="ForceStartCountDown"/> seconds this player votes for a forced start.</summary>
    private IEnumerator StartForceStartCountDown()
    {
        yield return Wait.UnscaledSeconds(ForceStartCountDown);
        var connection = Room;
        if (connection != null && connection.InRoom)
            connection.Client.LocalPlayer.SetCustomProperties(new PropertyTable { ["ForceStart"] = 1 });
    }
}
