using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>On the back button of the offline arena choice: the button, or the back key while the choice is open,
/// closes the choice and brings the main options back.</summary>
public sealed class ChooseArenaBackButtonScript : Component
{
    protected override void Update()
    {
        if (PlayerDataManager_script.Of(App)?.PleaseWaitObj is { ActiveInHierarchy: true }) return;
        if (BackKey.Pressed(this)) FindOfflineSceneMngForBack();
    }

    public void FindOfflineSceneMngForBack() =>
        Find(PlayerDataManager_script.ObjectName)?.GetComponent<OfflineSceneManager>()?.HideArenaForOffline();
}
