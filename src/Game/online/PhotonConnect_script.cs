using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The matchmaking component on "PlayerManager". The match reads its friend-room ID; the menu's online
/// button starts <see cref="StartMatchMaking"/>.</summary>
public sealed class PhotonConnect_script : Component
{
    /// <summary>Friend-match room ID; empty means a public rating room.</summary>
    public string RoomId = "";
    /// <summary>The coming disconnect was asked for (a return to the menu), so it is not reported as an error.</summary>
    public bool DisconectRequested_noError;
    /// <summary>A search for a room is running.</summary>
    public bool MatchMakingInProgress;
    /// <summary>Searches restarted since the player asked to play.</summary>
    public int restartCount;

    /// <summary>The arena a match is played in while the search by rating is not in: the first one.</summary>
    public string FallbackArena = "Lvl1";

    /// <summary>Finds a room and plays. Until the search by rating and the arena choice are in, this meets the
    /// others in the quick room of the first arena on the app's room service.</summary>
    public void StartMatchMaking()
    {
        if (MatchMakingInProgress) return;
        if (RoomConnection.Of(App) == null)
        {
            App.Log.Error("No room service is set up for this app: online play is not possible.");
            PlayerInterfaceManager.ShowMessage(App, App.Localization.Get("QuickStart.RoomServiceUnreachable"), 0);
            return;
        }
        MatchMakingInProgress = true;
        var joiner = GetComponent<QuickRoomJoin>() ?? SceneObject.AddComponent<QuickRoomJoin>();
        joiner.BeginFromMenu(new QuickStartOptions { Scene = FallbackArena }, () => MatchMakingInProgress = false);
    }
}
