using System.Collections;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The bot's player detector: a trigger volume around the bot. A few seconds into the match, any character or
/// creature that walks into it makes the bot fire its charged skill or, failing that, drop a bomb. One that stays
/// in it is attacked again every <see cref="StayWait"/> seconds: a bot never follows a character beside it, so
/// without this two characters side by side (or in one cell) would stand there for good.
/// </summary>
public sealed class PlayersDetectScript : Component
{
    public bool setSkills = true;
    public bool readyForBombing;
    public SceneObject? GameManagerObj;

    /// <summary>Seconds a character or creature stays in the volume between two attacks on it.</summary>
    public const float StayWait = 1f;

    /// <summary>Game time of the last attack on (or the arrival of) each one in the volume.</summary>
    private readonly Dictionary<SceneObject, double> _lastTry = new();

    protected override void OnEnable()
    {
        _lastTry.Clear();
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
        if (!Worth(other)) return;
        _lastTry[other.SceneObject] = App.Time.Time;
        Attack(other.SceneObject);
    }

    public override void OnTriggerStay(Collider other)
    {
        if (!Worth(other)) return;
        double now = App.Time.Time;
        if (_lastTry.TryGetValue(other.SceneObject, out var last) && now - last < StayWait) return;
        _lastTry[other.SceneObject] = now;
        Attack(other.SceneObject);
    }

    public override void OnTriggerExit(Collider other) => _lastTry.Remove(other.SceneObject);

    /// <summary>Characters and creatures alike are worth a bomb.</summary>
    private static bool Worth(Collider other) =>
        !other.IsTrigger && (other.SceneObject.GetComponent<playerSetup_script>() != null || other.SceneObject.GetComponent<FollowNearPlayerScript>() != null);

    private void Attack(SceneObject entering)
    {
        if (!readyForBombing || GameManagerObj?.GetComponent<GameManager_script>() is not { GameStarted: true }) return;
        if (!MatchAuthority.IsMasterClient(App)) return;
        var bot = GetComponentInParent<BotScript>();
        var own = bot?.PlayerObject?.GetComponent<playerSetup_script>();
        if (bot == null || own == null || entering == own.SceneObject) return;
        var skill = own.LinkToSkillObject?.GetComponent<SkillMainSetup>();
        long before = own.LastBombDeployTimer;
        if (setSkills && skill != null && skill.SkillRechargeScr is { RechargeStatus: >= 1f })
            skill.MainStart();
        else
            own.BombDeploy(0);
        // A bomb of its own at its feet: the bot plans its way out at once.
        if (own.LastBombDeployTimer != before) bot.FollowTheRoute();
    }
}
