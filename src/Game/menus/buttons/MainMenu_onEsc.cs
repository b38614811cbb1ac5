using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>On a panel the back key leaves: Escape (or the gamepad's east button) shows one object and hides
/// another, unless the waiting overlay is up.</summary>
public sealed class MainMenu_onEsc : Component
{
    public SceneObject? ObjectToHide;
    public SceneObject? ObjectToShow;

    protected override void Update()
    {
        if (BackKey.Pressed(this)) EscKey();
    }

    public void EscKey()
    {
        if (PlayerDataManager_script.Of(App)?.PleaseWaitObj is { ActiveInHierarchy: true }) return;
        ObjectToShow?.SetActive(true);
        ObjectToHide?.SetActive(false);
    }
}
