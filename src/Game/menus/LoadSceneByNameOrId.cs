using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Loads a scene by build index (or by name when the index is 0), optionally marking the next menu to
/// open on the online panel or the match as offline. Shows the waiting overlay meanwhile.</summary>
public sealed class LoadSceneByNameOrId : Component
{
    public int SceneId;
    public string SceneName = "";
    public bool ReturnToPlayOnlineSetUp;
    public bool SetOffline;

    public void LoadScene()
    {
        var manager = Find(PlayerDataManager_script.ObjectName);
        manager?.GetComponent<PlayerInterfaceManager>()?.PleaseWaitObj?.SetActive(true);
        if (ReturnToPlayOnlineSetUp && manager?.GetComponent<PlayerDataManager_script>() is { } data) data.ReturnToPlayOnline = true;
        if (SetOffline && manager?.GetComponent<OfflineSceneManager>() is { } offline) offline.offlineGameStarted = true;
        if (SceneId != 0)
        {
            if (SceneId < App.Scenes.BuildList.Count) App.Scenes.Load(SceneId);
            else App.Log.Error($"No scene with build index {SceneId}.");
        }
        else if (SceneName.Length > 0)
        {
            if (App.Scenes.IndexOf(SceneName) >= 0) App.Scenes.Load(SceneName);
            else App.Log.Error($"No scene named {SceneName}.");
        }
    }
}
