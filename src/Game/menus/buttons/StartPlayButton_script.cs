using System.Collections;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The button that starts online play: after its zoom the menu is told to reopen on the online panel
/// after the match, and matchmaking starts.</summary>
public sealed class StartPlayButton_script : Component
{
    public ZoomMenuScript? CheckZoomAnimDone;
    public SceneObject? ControlMobileHowToObj, ControlPcHowToObj, PlayOnlineObj;

    protected override void Start() => CheckZoomAnimDone ??= GetComponent<ZoomMenuScript>();

    public void OnButtonClick()
    {
        if (!MenuClickLock.TryTake(App)) return;
        StartTask(Play());
    }

    private IEnumerator Play()
    {
        yield return MenuClickLock.WaitForZoom(CheckZoomAnimDone);
        if (PlayerDataManager_script.Of(App) is { } data) data.ReturnToPlayOnline = true;
        FindFotonAndStartMatchmaking();
        MenuClickLock.Release(App);
    }

    public void FindFotonAndStartMatchmaking()
    {
        var matchmaking = Find(PlayerDataManager_script.ObjectName)?.GetComponent<PhotonConnect_script>();
        if (matchmaking == null)
        {
            App.Log.Warn("No matchmaking component on PlayerManager.");
            return;
        }
        matchmaking.restartCount = 0;
        matchmaking.StartMatchMaking();
    }
}
