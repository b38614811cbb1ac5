using System.Collections;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>A creature's attack: the animation and a cool-down during which it does not attack again.</summary>
public sealed class RabbitAttackScript : Component
{
    public float AttackTimeOut = 5f;
    public float AttackTimeOutCounter;

    /// <summary>Plays the attack unless it is cooling down. Reached on every phone by the remote component call.</summary>
    public void StartAttack()
    {
        if (AttackTimeOutCounter > 0) return;
        AttackTimeOutCounter = AttackTimeOut;
        GetComponentInChildren<Animator>()?.SetTrigger("Anim1");
        StartTask(AttackTimeOutCoroutine());
    }

    private IEnumerator AttackTimeOutCoroutine()
    {
        while (AttackTimeOutCounter > 0)
        {
            yield return Wait.PhysicsStep;
            AttackTimeOutCounter -= App.Time.FixedDeltaTime;
        }
    }
}
