using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Links to the interface objects of "PlayerManager".</summary>
public sealed class PlayerInterfaceManager : Component
{
    /// <summary>The waiting overlay.</summary>
    public SceneObject? PleaseWaitObj;
    /// <summary>The blocking update notice.</summary>
    public SceneObject? PleaseUpdateObj;
    /// <summary>The message box: its <see cref="ShowMsg"/> stacks notices.</summary>
    public SceneObject? ShowMsgObj;
    /// <summary>The friend-mode room ID window.</summary>
    public SceneObject? RoomIdObj;
    /// <summary>The offer to go to an online game found during an offline round (<see cref="SwitchOnlineScript"/>).</summary>
    public SceneObject? SwitchOnlineObj;

    /// <summary>Shows a notice in the message box of "PlayerManager" of <paramref name="app"/>; 0 seconds means
    /// the box's default.</summary>
    public static void ShowMessage(App app, string Msg, float InputTimeHide)
    {
        var box = app.Find(PlayerDataManager_script.ObjectName)?.GetComponent<PlayerInterfaceManager>()?.ShowMsgObj?.GetComponent<ShowMsg>();
        app.Log.Info($"message: {Msg.TrimEnd('\n')}");
        box?.ShowMsgFunc(Msg, InputTimeHide);
    }
}
