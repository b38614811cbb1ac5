/*
 * Each frame Update picks running, standing or idle outside play from the body's horizontal
 * velocity and whether the sync component is enabled. OnEnable looks up the animator and
 * rigidbody; without both, Update does nothing. Running refills StopTimerCounter and standing
 * drains it, so a pause shorter than StopTimer does not break the run.
 */
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Drives a character's body animation from its movement: "Run" at a speed that follows the pace,
/// "Stop" a moment after it stands still, and a random idle for a character shown outside play.</summary>
public sealed class AnimationScript : Component
{
    public float StopTimer = 0.1f;
    public int IdleAnimCount;
    public Animator? CharAnimator;
    public Rigidbody? CharRigidbody;
    public float StopTimerCounter;
    public bool IdleAnimStarted;

    private UpdateToNetwork_script? _sync;
    private Controller_Script_2? _controller;

    protected override void OnEnable()
    {
        CharAnimator = GetComponentInChildren<Animator>(includeInactive: true);
        CharRigidbody = GetComponent<Rigidbody>();
        _sync = GetComponent<UpdateToNetwork_script>();
        _controller = GetComponent<Controller_Script_2>();
        StopTimerCounter = StopTimer;
    }

    /// <summary>
    /// Lets the next enable pick a new random idle.
    /// </summary>
    protected override void OnDisable() => IdleAnimStarted = false;

    protected override void Update()
    {
        var animator = CharAnimator;
        if (animator == null || CharRigidbody == null) return;
        var v = CharRigidbody.Velocity;
        bool synced = _sync != null && _sync.Enabled;
        bool moving = MathF.Abs(v.X) > 0.1f || MathF.Abs(v.Z) > 0.1f;
        if (synced && moving)
        {
            StopTimerCounter = StopTimer;
            animator.ResetTrigger("Stop");
            animator.SetTrigger("Run");
            // Pace over 6: v.X = 3 with v.Z = 0 plays at 0.5, half the normal rate.
            animator.Speed = MathF.Sqrt(v.X * v.X + v.Z * v.Z) / 6f;
            IdleAnimStarted = false;
        }
        else if (synced)
        {
            StopTimerCounter -= App.Time.DeltaTime;
            // Once spent, the counter stays at or below zero until the character moves, so the
            // lines below repeat every standing frame.
            if (StopTimerCounter > 0) return;
            animator.Speed = 1;
            animator.SetInteger("IdleAnimNumber", 0);
            animator.ResetTrigger("Run");
            animator.SetTrigger("Stop");
            IdleAnimStarted = false;
        }
        else if (!(_controller != null && _controller.Enabled) && !IdleAnimStarted)
        {
            animator.Speed = 1;
            // The upper bound is exclusive, hence the + 1: a count of 3 gives 1, 2 or 3.
            animator.SetInteger("IdleAnimNumber", App.Random.Next(1, IdleAnimCount + 1));
            animator.SetTrigger("Stop");
            IdleAnimStarted = true;
        }
    }
}
