using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The offline-mode component on "PlayerManager": its flag tells the next arena scene to run offline.
/// Matchmaking clears the flag when it loads an arena for an online match; nothing else does.</summary>
public sealed class OfflineSceneManager : Component
{
    /// <summary>True: the next arena scene runs offline.</summary>
    public bool offlineGameStarted;
    /// <summary>The please-wait panel of the interface manager on "PlayerManager".</summary>
    public SceneObject? PleaseWaitObj;

    protected override void Start() => PleaseWaitObj ??= GetComponent<PlayerInterfaceManager>()?.PleaseWaitObj;

    /// <summary>Sets the offline flag and loads the arena <paramref name="LvlName"/> in place of the current scene.</summary>
    public void StartRoundOffline(string LvlName)
    {
        offlineGameStarted = true;
        (PleaseWaitObj ?? GetComponent<PlayerInterfaceManager>()?.PleaseWaitObj)?.SetActive(true);
        App.Scenes.Load(LvlName);
    }
}
