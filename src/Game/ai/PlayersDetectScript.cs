using System.Collections;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The bot's player detector: a trigger volume around the bot. A few seconds into the match, any character that
/// or creature that walks into it makes the bot fire its charged skill or, failing that, drop a bomb.
/// </summary>
public sealed class PlayersDetectScript : Component
{
    public bool setSkills = true;
    public bool readyForBombing;
    public SceneObject? GameManagerObj;

    protected override void OnEnable()
    {
        readyForBombing = false;
        GameManagerObj = Find(GameManager_script.ObjectName);
        StartTask(ReadyForBombingCoroutine());
    }

    protected override void OnDisable() => StopAllTasks();

    private IEnumerator ReadyForBombingCoroutine()
    {
        while (GameManagerObj?.GetComponent<GameManager_script>() is not { GameStarted: true }) yield return Wait.Seconds(0.5f);
        yield return Wait.Seconds(App.Random.Next(2, 5));
        readyForBombing = true;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (!readyForBombing || GameManagerObj?.GetComponent<GameManager_script>() is not { GameStarted: true }) return;
        if (!MatchAuthority.IsMasterClient(App)) return;
        if (other.IsTrigger) return;
        var entering = other.SceneObject;
        // Characters and creatures alike are worth a bomb.
        if (entering.GetComponent<playerSetup_script>() == null && entering.GetComponent<FollowNearPlayerScript>() == null) return;
        var bot = GetComponentInParent<BotScript>();
        var own = bot?.PlayerObject?.GetComponent<playerSetup_script>();
        if (bot == null || own == null || entering == own.SceneObject) return;
        var skill = own.LinkToSkillObject?.GetComponent<SkillMainSetup>();
        long before = own.LastBombDeployTimer;
        // Only a blast the bot can get away from: the atomic bomb's reach is checked like a bomb's, and no bomb
        // at all where a sumo's stamp may throw the bot before it goes off.
        var at = own.Transform.Position;
        bool bombSafe = !StampThreat.Near(App, own.SceneObject, at);
        bool skillReady = setSkills && skill != null && skill.SkillRechargeScr is { RechargeStatus: >= 1f }
            && (skill.GetComponent<SkillAtomic>() == null
                || !StampThreat.Near(App, own.SceneObject, at, StampThreat.AtomicReach) && bot.CanEscapeBomb(SkillAtomic.BlastLength));
        if (skillReady)
            skill!.MainStart();
        else if (bombSafe && bot.CanEscapeBomb(0))
            own.BombDeploy(0);
        // A bomb of its own at its feet: the bot plans its way out at once.
        if (own.LastBombDeployTimer != before) bot.FollowTheRoute();
    }
}
