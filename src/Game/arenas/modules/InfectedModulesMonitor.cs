using System.Collections;
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The module arena's round: one module drawn at random is clean, the others infected. The offline player starts
/// inside the clean one. Every 0.5 s the infected modules still standing are counted: none left wins the offline
/// round; the clean one gone loses it. Bots go for the locks of the infected modules and keep off the clean one.
/// </summary>
public sealed class InfectedModulesMonitor : Component, IBotGoalSource
{
    public const string ClearModuleDestroyedKey = "lvl7.ClearModuleDestroyd";

    public List<SceneObject> ModulesList = new();
    public SceneObject? ClearModule;
    public SceneObject? PlayerStartPosition0;
    public int infectedModuleCount;
    public SceneObject? GameManagerObj;
    /// <summary>The creature that starts in each infected module when an offline round's play starts (empty: none),
    /// walking at the standard speed of the arena's creature spawner when it has one. It belongs to its module and
    /// goes with it when the module is closed; it is the infection, not prey, and scores nothing.</summary>
    public string ModuleCreature = "";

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
        // The clean module and the ring round it, from which a bomb would reach its locks, are no place for a bot,
        // up to the top of its walls.
        ClearModule.Add(new ArenaHazardZone { HalfSize = new Vector2(CleanKeepOff, CleanKeepOff), KeepOffOnly = true, Above = 3f });
        BotGoals.Of(App).Register(this);
        StartTask(CheckModuleCoroutine());
        StartTask(LetOutCreatures());
    }

    private IEnumerator LetOutCreatures()
    {
        while (GameManagerObj?.GetComponent<GameManager_script>() is not { GameStarted: true }) yield return Wait.Seconds(0.1f);
        if (!MatchAuthority.Offline(App) || !App.Templates.Contains(ModuleCreature)) yield break;
        var spawner = GameManagerObj?.GetComponent<CreateRabbitScript_infinity>();
        foreach (var module in ModulesList)
        {
            var inside = module.GetComponentInChildren<moduleScript>()?.ZombiePositionsObj;
            if (Gone(module) || inside == null) continue;
            var creature = App.Instantiate(ModuleCreature, inside.Transform.Position, Quaternion.Identity, module.Transform);
            creature.Name = PhotonSendStatic_scripts.Of(App).CreateId(inside.Transform.Position, true);
            if (creature.GetComponent<UpdateToNetwork_script>() is { } sync) sync.goalsForDestroy = 0;
            // As fast as the arena's creatures walk at this level.
            if (spawner != null && creature.GetComponent<FollowNearPlayerScript>() is { } chaser) chaser.MoveVelocity = spawner.MoveSpeedStandard;
        }
    }

    /// <summary>Cells round the clean module's middle that bots keep off.</summary>
    public const float CleanKeepOff = 2f;

    protected override void OnDisable() => BotGoals.Of(App).Unregister(this);

    /// <summary>The nearest lock still standing on an infected module that has not begun to close.</summary>
    public SceneObject? GoalFor(SceneObject character)
    {
        _locks.Clear();
        foreach (var module in ModulesList)
        {
            if (Gone(module)) continue;
            var m = module.GetComponentInChildren<moduleScript>();
            if (m == null || m.Closing) continue;
            _locks.Add(m.Lock1);
            _locks.Add(m.Lock2);
            _locks.Add(m.Lock3);
        }
        return BotGoals.Nearest(character, _locks);
    }

    private readonly List<SceneObject?> _locks = new();

    private static bool Gone(SceneObject? o) => o == null || o.IsDestroyed;

    private IEnumerator CheckModuleCoroutine()
    {
        while (true)
        {
            infectedModuleCount = ModulesList.Count(m => !Gone(m));
            var gm = GameManagerObj?.GetComponent<GameManager_script>();
            if (infectedModuleCount == 0)
            {
                gm?.ArenaTaskDone();
                BotGoals.Of(App).Unregister(this);
                yield break;
            }
            if (Gone(ClearModule))
            {
                GameMsg.Show(App, App.Localization.Get(ClearModuleDestroyedKey), 0, 6f);
                gm?.RoundEnd();
                BotGoals.Of(App).Unregister(this);
                yield break;
            }
            yield return Wait.Seconds(0.5f);
        }
    }
}
