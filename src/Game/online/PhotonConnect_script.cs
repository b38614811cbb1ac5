using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The matchmaking component on "PlayerManager". The match reads its friend-room ID; the rating
/// search, the rooms and the arena choice come with matchmaking.</summary>
public sealed class PhotonConnect_script : Component
{
    /// <summary>Friend-match room ID; empty means a public rating room.</summary>
    public string RoomId = "";
    /// <summary>The coming disconnect was asked for (a return to the menu), so it is not reported as an error.</summary>
    public bool DisconectRequested_noError;
}
