using System.Collections;
using Cellblast.Engine;

namespace Cellblast.Game;

public sealed partial class GameManager_script
{
    /// <summary>Looks for this phone's character until found, and gives it to the camera rig.</summary>
    private IEnumerator CameraEnableCoroutine()
    {
        var id = PlayerData?.PlayerID ?? "";
        while (true)
        {
            if (LocalPlayerObject != null) yield break;
            var found = id.Length > 0 ? Find(id) : null;
            if (found != null)
            {
                LocalPlayerObject = found;
                var follow = CameraFollow_script.FindRig(App)?.GetComponent<CameraFollow_script>();
                if (follow != null) follow.PlayerObject = found;
            }
            yield return Wait.UnscaledSeconds(0.1f);
        }
    }

    /// <summary>Waits for the local character to be gone; then offline arms respawn by tap, online the round ends.</summary>
    private IEnumerator CheckPLayerIsAliveCoroutine()
    {
        while (LocalPlayerObject != null) yield return Wait.Seconds(0.1f);
        var respawn = GetComponent<CreatePlayerByClick_script>();
        if (respawn != null && respawn.Enabled)
        {
            if (respawn.AdRequest) respawn.AdRequestObj?.SetActive(true);
            else respawn.readyToCreate = true;
            App.Log.Info("Game manager: CreatePlayerByClick_script is enable for instant restart. Set time=0 at player death.");
            yield break;
        }
        RoundEnd();
    }

    /// <summary>Every second: drops destroyed entries and silent remote humans, and declares this phone the
    /// winner when its character is the last one left in a room match for several.</summary>
    private IEnumerator CheckPlayersListCoroutine()
    {
        while (true)
        {
            if (PlayersObjectList.Count == 0) yield break;
            bool inRoom = Room?.InRoom == true;
            if (!inRoom && !offline)
            {
                App.Log.Info("not in room, break CheckPlayersListCoroutine()");
                yield break;
            }
            long now = App.Clock.EpochMilliseconds;
            for (int i = PlayersObjectList.Count - 1; i >= 0; i--)
            {
                var character = PlayersObjectList[i];
                if (character == null)
                {
                    PlayersObjectList.RemoveAt(i);
                    continue;
                }
                var sync = character.GetComponent<UpdateToNetwork_script>();
                if (character != LocalPlayerObject)
                {
                    bool bot = character.GetComponent<playerSetup_script>()?.BotObj is { ActiveSelf: true };
                    if (sync != null && !bot && DelayForDeleteInactivePlayers * 1000 < now - sync.UpdateFromNetworkTime)
                    {
                        var name = character.GetComponentInChildren<PlayerNameSetup>()?.PlayerName ?? character.Name;
                        Notice("GameManager.OtherPlayerDisconnectByTimeout", " " + name + "\n", 5f);
                        Destroy(character);
                    }
                }
                else if (PlayersObjectList.Count == 1 && !SinglePlayer && inRoom && sync?.isBlowned != true)
                {
                    WinScore = ScoreForWin;
                    RoundEnd();
                    yield break;
                }
            }
            yield return Wait.Seconds(1f);
        }
    }

    /// <summary>An arena task is done (the plunger pressed, the last infected module closed): offline with a score
    /// goal, the win score is raised to the goal and the goal check ends the round as a win. Past the last difficulty
    /// level there is no goal and no check, so the task wins the round itself; otherwise the round could not be won.</summary>
    public void ArenaTaskDone()
    {
        if (!offline) return;
        if (offlineScoreToWin != 0)
        {
            WinScore = offlineScoreToWin;
            return;
        }
        WinScore = ScoreForWin;
        Sender.PhotonNetworkScriptNetworkCall(ObjectName, nameof(GameManager_script), nameof(RoundEnd), false);
    }

    /// <summary>Offline with a score goal: ends the round on reaching it.</summary>
    private IEnumerator CheckGoalScoreToWin()
    {
        if (!offline || offlineScoreToWin == 0) yield break;
        while (true)
        {
            if (BlastScore + GoalScore + WinScore >= offlineScoreToWin)
            {
                WinScore = ScoreForWin;
                Sender.PhotonNetworkScriptNetworkCall(ObjectName, nameof(GameManager_script), nameof(RoundEnd), false);
                yield break;
            }
            yield return Wait.Seconds(0.1f);
        }
    }
}
