using System.Collections;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The module arena's round: one module drawn at random is clean, the others infected. The offline player starts
/// inside the clean one. Every 0.5 s the infected modules still standing are counted: none left wins the offline
/// round; the clean one gone loses it.
/// </summary>
public sealed class InfectedModulesMonitor : Component
{
    public const string ClearModuleDestroyedKey = "lvl7.ClearModuleDestroyd";

    public List<SceneObject> ModulesList = new();
    public SceneObject? ClearModule;
    public SceneObject? PlayerStartPosition0;
    public int infectedModuleCount;
    public SceneObject? GameManagerObj;

    /// <summary>The set-up waits for the first frame, when every object of the arena and its links are in place.</summary>
    protected override void Start()
    {
        GameManagerObj = Find(GameManager_script.ObjectName);
        ModulesList.RemoveAll(m => m == null);
        if (ModulesList.Count == 0) return;
        ClearModule = ModulesList[App.Random.Next(ModulesList.Count)];
        ModulesList.Remove(ClearModule);
        var clean = ClearModule.GetComponentInChildren<moduleScript>();
        var inside = clean?.ZombiePositionsObj;
        if (inside != null)
        {
            if (PlayerStartPosition0 != null) PlayerStartPosition0.Transform.Position = inside.Transform.Position;
            Destroy(inside);
            clean!.ZombiePositionsObj = null;
        }
        foreach (var module in ModulesList) module.GetComponentInChildren<moduleScript>()?.DeseaseObj?.SetActive(true);
        StartTask(CheckModuleCoroutine());
    }

    private static bool Gone(SceneObject? o) => o == null || o.IsDestroyed;

    private IEnumerator CheckModuleCoroutine()
    {
        while (true)
        {
            infectedModuleCount = ModulesList.Count(m => !Gone(m));
            var gm = GameManagerObj?.GetComponent<GameManager_script>();
            if (infectedModuleCount == 0)
            {
                if (gm != null) gm.WinScore = gm.offlineScoreToWin;
                yield break;
            }
            if (Gone(ClearModule))
            {
                GameMsg.Show(App, App.Localization.Get(ClearModuleDestroyedKey), 0, 6f);
                gm?.RoundEnd();
                yield break;
            }
            yield return Wait.Seconds(0.5f);
        }
    }
}
