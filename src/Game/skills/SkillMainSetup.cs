using System.Collections;
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The skill object of a character. It registers itself with the character, fires the skill when the charge is
/// full, and holds the skill in progress for <see cref="RestartSkillRechargeAfter"/> seconds, after which charging
/// resumes. The template's value serves every start of the character's life; a skill that needs its own hold
/// (the rocket jump's flight) sets the value in its local start.
/// </summary>
public sealed class SkillMainSetup : Component
{
    /// <summary>Seconds a started skill stays in progress; 0 leaves the end to the skill itself.</summary>
    public float RestartSkillRechargeAfter;
    public SkillRechargeScript? SkillRechargeScr;

    /// <summary>The template's hold, taken when the skill object comes alive.</summary>
    private float _templateRestartAfter;
    private bool _registered;

    /// <summary>Skills fired from this slot on this phone; a start that gave its charge back is not counted.</summary>
    public int StartCount;

    /// <summary>The skill-start event has reached this slot this many times (read by tests and reports).</summary>
    public int NetworkStartCount;

    /// <summary>The character carrying the skill: two levels up.</summary>
    public SceneObject? PlayerObject => Transform.Parent?.Parent?.SceneObject;

    /// <summary>The one skill component beside this one.</summary>
    public ISkill? Skill => SceneObject.GetComponent<ISkill>();

    protected override void OnEnable()
    {
        if (!_registered)
        {
            _registered = true;
            _templateRestartAfter = RestartSkillRechargeAfter;
        }
        Transform.LocalPosition = Vector3.Zero;
        var setup = PlayerObject?.GetComponent<playerSetup_script>();
        if (setup != null) setup.LinkToSkillObject = SceneObject;
        SkillRechargeScr = GetComponent<SkillRechargeScript>();
    }

    /// <summary>Fires the skill if it is fully charged; nothing otherwise.</summary>
    public void MainStart()
    {
        var charge = SkillRechargeScr;
        if (charge == null || charge.RechargeStatus != 1f) return;
        charge.RechargeStatus = 0f;
        charge.forceSingleUpdate();
        charge.SkillInProgress = true;
        RestartSkillRechargeAfter = _templateRestartAfter;
        Skill?.StartSkillLocal();
        if (charge.SkillInProgress || charge.RechargeStatus != 1f) StartCount++;
        if (charge.SkillInProgress && RestartSkillRechargeAfter != 0f) StartTask(RestartRechargeCoroutine(RestartSkillRechargeAfter));
    }

    private IEnumerator RestartRechargeCoroutine(float seconds)
    {
        yield return Wait.Seconds(seconds);
        if (SkillRechargeScr != null) SkillRechargeScr.SkillInProgress = false;
        RestartSkillRechargeAfter = 0f;
    }

    /// <summary>This phone's part of a skill fired elsewhere (or here), called by the skill-start event.</summary>
    public void NetworkStart()
    {
        NetworkStartCount++;
        Skill?.StartSkillNetwork();
    }
}
