using System.Collections;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The main options' "Play offline" button: after its zoom it opens the offline arena choice.</summary>
public sealed class ChallengesShowScript : Component
{
    public void onButtonClick()
    {
        if (!MenuClickLock.TryTake(App)) return;
        StartTask(Open());
    }

    private IEnumerator Open()
    {
        yield return MenuClickLock.WaitForZoom(GetComponent<ZoomMenuScript>());
        Find(PlayerDataManager_script.ObjectName)?.GetComponent<OfflineSceneManager>()?.ShowArenaForOffline();
        MenuClickLock.Release(App);
    }
}
