using System.Collections;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// The laser arena's beams: two halves of a cycle, each <see cref="AnimationTime"/> / <see cref="AnimationSpeed"/>
/// seconds long, the speed growing by a tenth after every cycle. Every phone runs the same cycle and raises its own
/// speed in step; the deciding phone starts each half's animation.
/// </summary>
public sealed class Lvl6_animationManager : Component
{
    public const string BeamObject = "LaserBeamObj";
    public const float SpeedUpPerCycle = 1.1f;

    public float AnimationSpeed = 1f;
    public float AnimationTime = 20f;
    public float AnimationTimeCounter;

    protected override void Start() => StartTask(LaserBeam1SyncCoroutine());

    private IEnumerator LaserBeam1SyncCoroutine()
    {
        yield return ArenaTimeline.UntilPlay(App, 1f);
        ArenaTimeline.StartAnimation(App, BeamObject, "Anim1", AnimationSpeed);
        yield return CountHalf();
        StartTask(LaserBeam2SyncCoroutine());
    }

    private IEnumerator LaserBeam2SyncCoroutine()
    {
        ArenaTimeline.StartAnimation(App, BeamObject, "Anim2", AnimationSpeed);
        yield return CountHalf();
        AnimationSpeed *= SpeedUpPerCycle;
        StartTask(LaserBeam1SyncCoroutine());
    }

    private IEnumerator CountHalf()
    {
        AnimationTimeCounter = AnimationTime / AnimationSpeed;
        while (AnimationTimeCounter > 0)
        {
            yield return Wait.PhysicsStep;
            AnimationTimeCounter -= App.Time.FixedDeltaTime;
        }
    }
}
