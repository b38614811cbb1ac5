using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The offline-mode component on "PlayerManager": its flag tells the next arena scene to run offline.
/// The menu's arena choice comes with offline mode.</summary>
public sealed class OfflineSceneManager : Component
{
    /// <summary>True: the next arena scene runs offline.</summary>
    public bool offlineGameStarted;
}
