using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The atomic bomb: a bomb whose blast runs 14 cells whatever the character's own length. Without a bomb
/// to drop it gives the charge back.</summary>
public sealed class SkillAtomic : Component, ISkill
{
    public const int BlastLength = 14;

    public void StartSkillLocal()
    {
        var main = GetComponent<SkillMainSetup>();
        var setup = main?.PlayerObject?.GetComponent<playerSetup_script>();
        var charge = main?.SkillRechargeScr;
        if (setup != null && setup.BombCount >= 1)
        {
            setup.BombDeploy(BlastLength);
            return;
        }
        if (charge == null) return;
        charge.SkillInProgress = false;
        charge.RechargeStatus = 1f;
        charge.forceSingleUpdate();
    }

    /// <summary>Nothing: the bomb reaches the other phones through its own creation event.</summary>
    public void StartSkillNetwork() { }
}
