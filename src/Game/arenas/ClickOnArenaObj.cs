using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>On an arena object of the menu's road: a tap plays its arena offline (when the player's GO points
/// have opened it), through the scene load beside it.</summary>
public sealed class ClickOnArenaObj : Component
{
    /// <summary>The arena's scene name.</summary>
    public string LvlName = "";
    public RoadArena? Arena;

    public override void OnPointerDown(PointerEvent e) => ClickHandle();

    public void ClickHandle()
    {
        if (Arena == null || GetComponent<NewArenaShow>() is { Enabled: true } || !MenuClickLock.TryTake(App)) return;
        StartTask(OfflineArenaStart.Play(App, Arena, null, GetComponent<LoadSceneByNameOrId>()));
    }
}
