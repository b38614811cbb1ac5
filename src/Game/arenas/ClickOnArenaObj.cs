using System.Collections;
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>On an arena object of the menu's road: a tap makes it click and swell for a moment, then plays its
/// arena offline, when the player's GO points have opened it; a closed arena says what opens it. Taps wait for the
/// menu's click lock, and an arena object in the middle of its reveal takes none.</summary>
public sealed class ClickOnArenaObj : Component
{
    /// <summary>The sound player whose sound 0 a tap plays.</summary>
    public const string ContinueSoundName = "AudioObject_ContinueSound";

    /// <summary>The arena's scene name.</summary>
    public string LvlName = "";
    public RoadArena? Arena;

    public override void OnPointerDown(PointerEvent e)
    {
        if (Arena == null || GetComponent<NewArenaShow>() is { Enabled: true } || !MenuClickLock.TryTake(App)) return;
        StartTask(ClickHandle());
    }

    private IEnumerator ClickHandle()
    {
        Find(ContinueSoundName)?.SendMessage("SoundPlayNumber", 0);
        var scale = Transform.LocalScale;
        Transform.LocalScale = scale * 1.2f;
        yield return Wait.UnscaledSeconds(0.2f);
        Transform.LocalScale = scale;
        yield return Wait.UnscaledSeconds(0.2f);
        MenuClickLock.Release(App);
        if (Arena != null && !OfflineArenaStart.IsOpen(App, Arena))
        {
            PlayerInterfaceManager.ShowMessage(App, OfflineArenaStart.Locked(App, Arena), 3);
            yield break;
        }
        Find(PlayerDataManager_script.ObjectName)?.GetComponent<OfflineSceneManager>()?.StartRoundOffline(LvlName);
    }
}
