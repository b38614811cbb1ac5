using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Builds the persistent "PlayerManager" with what a match reads of it: the player data, the
/// interface links with the waiting overlay and the message box, the offline flag, the matchmaking component
/// and a profile store (the local one unless
/// <c>addProfileStore</c> puts another there).</summary>
public static class PlayerManagerObject
{
    public static SceneObject Create(App app, Func<SceneObject, ITextLabel> addLabel, Action<SceneObject>? addProfileStore = null)
    {
        var root = app.CreateObject(PlayerDataManager_script.ObjectName);
        app.KeepAcrossLoads(root);
        root.AddComponent<PlayerDataManager_script>();
        var links = root.AddComponent<PlayerInterfaceManager>();
        root.AddComponent<OfflineSceneManager>();
        root.AddComponent<PhotonConnect_script>();
        if (addProfileStore != null) addProfileStore(root);
        else root.AddComponent<LocalProfileStore>();

        var wait = app.CreateObject("PleaseWait", root.Transform);
        addLabel(wait).Text = "...";
        wait.SetActive(false);
        links.PleaseWaitObj = wait;

        var box = app.CreateObject("ShowMsg", root.Transform);
        var panel = app.CreateObject("MsgPanel", box.Transform);
        var text = app.CreateObject("MsgText", panel.Transform);
        var msg = box.AddComponent<ShowMsg>();
        msg.TextMProComp = addLabel(text);
        msg.MsgObjToHide = panel;
        panel.SetActive(false);
        links.ShowMsgObj = box;
        return root;
    }
}
