using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The offline-mode component on "PlayerManager": its flag tells the next arena scene to run offline.
/// Matchmaking clears the flag when it loads an arena for an online match; nothing else does.</summary>
public sealed class OfflineSceneManager : Component
{
    /// <summary>Parent of the menu's arena objects ("Lvl_obj").</summary>
    public SceneObject? Lvl_objects;
    /// <summary>Arena objects under <see cref="Lvl_objects"/>, counted at start: the arenas online play draws from.</summary>
    public int Lvl_objects_autoCount;
    /// <summary>True: the next arena scene runs offline.</summary>
    public bool offlineGameStarted;
    /// <summary>The please-wait panel of the interface manager on "PlayerManager".</summary>
    public SceneObject? PleaseWaitObj;

    protected override void Start()
    {
        Lvl_objects ??= Find(MenuWorld.LvlObjectsName);
        Lvl_objects_autoCount = Lvl_objects?.GetComponentsInChildren<NewArenaShow>(includeInactive: true).Count ?? 0;
        PleaseWaitObj ??= GetComponent<PlayerInterfaceManager>()?.PleaseWaitObj;
    }

    /// <summary>Sets the offline flag and loads the arena <paramref name="LvlName"/> in place of the current scene.</summary>
    public void StartRoundOffline(string LvlName)
    {
        offlineGameStarted = true;
        (PleaseWaitObj ?? GetComponent<PlayerInterfaceManager>()?.PleaseWaitObj)?.SetActive(true);
        App.Scenes.Load(LvlName);
    }
}
