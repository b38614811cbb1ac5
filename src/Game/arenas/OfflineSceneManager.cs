using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The offline-mode component on "PlayerManager": its flag tells the next arena scene to run offline.
/// Matchmaking clears the flag when it loads an arena for an online match; nothing else does. In the main menu it
/// also opens and closes the arena choice: closed, the arena objects take no taps and the main options show; open,
/// the arenas within reach of the player's road position take taps, and hand pointers and the sign show.</summary>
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

    /// <summary>How far ahead of the player's road position an arena object still takes taps.</summary>
    public const int ReachAhead = 200;
    /// <summary>An arena object closer ahead than this is moved this much further, clear of the character.</summary>
    public const int ClearAhead = 30;
    /// <summary>How far ahead of the character the menu camera looks while the choice is open: at the arenas
    /// that were moved clear of it.</summary>
    public const float ChoiceLookAhead = 22f;

    /// <summary>Opens the arena choice in the main menu.</summary>
    public void ShowArenaForOffline()
    {
        if (App.Scenes.Active.BuildIndex != 0) return;
        AdPlayback.StopMiniGame(App);
        int roadPosition = (GetComponent<IMatchProfileStore>()?.ReadRecordInt("gopoints_old") ?? 0) / 100000;
        var road = Road();
        foreach (var pointer in HandPointers(road)) pointer?.SetActive(true);
        foreach (var arena in ArenaObjects())
        {
            var at = arena.Transform.LocalPosition;
            var boxes = arena.GetComponents<BoxCollider>();
            if (at.Z <= roadPosition + ReachAhead)
                foreach (var box in boxes) box.Enabled = true;
            if (roadPosition < at.Z && at.Z - roadPosition < ClearAhead)
                arena.Transform.LocalPosition = at + new Vector3(0, 0, ClearAhead);
        }
        PleaseWait()?.SetActive(false);
        road?.ChooseArenaSign?.SetActive(true);
        MainMenuScript.Of(App)?.MenuMainOptions?.SetActive(false);
        LookAhead(ChoiceLookAhead);
    }

    /// <summary>Closes the arena choice and shows the main options again.</summary>
    public void HideArenaForOffline()
    {
        if (App.Scenes.Active.BuildIndex != 0) return;
        AdPlayback.StopMiniGame(App);
        foreach (var arena in ArenaObjects())
            foreach (var box in arena.GetComponents<BoxCollider>()) box.Enabled = false;
        var road = Road();
        foreach (var pointer in HandPointers(road)) pointer?.SetActive(false);
        PleaseWait()?.SetActive(false);
        road?.ChooseArenaSign?.SetActive(false);
        MainMenuScript.Of(App)?.MenuMainOptions?.SetActive(true);
        LookAhead(0);
    }

    private void LookAhead(float ahead)
    {
        if (CameraFollow_script.FindRig(App)?.GetComponent<CameraFollow_script>() is { } rig) rig.LookAhead = ahead;
    }

    private UpdatePlayersOnline? Road() => Find(MainMenuScript.ObjectName)?.GetComponent<UpdatePlayersOnline>();

    private static SceneObject?[] HandPointers(UpdatePlayersOnline? road) =>
        road == null ? [] : [road.hand_pointer1, road.hand_pointer2, road.hand_pointer3, road.hand_pointer4];

    private SceneObject? PleaseWait() => PleaseWaitObj ?? GetComponent<PlayerInterfaceManager>()?.PleaseWaitObj;

    private IEnumerable<SceneObject> ArenaObjects() =>
        Find(MenuWorld.LvlObjectsName)?.GetComponentsInChildren<NewArenaShow>(includeInactive: true).Select(a => a.SceneObject) ?? [];
}
