/*
 * Drives the "Walls" object from a single coroutine begun in Start, which waits for play and then
 * alternates a countdown with the next animation, so the order of the yields alone sets the order
 * of the steps.
 */
using System.Collections;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The closing walls: the first step <see cref="FireWallStartDelay"/> seconds into play, then two more,
/// <see cref="FireWallIterationsDelay"/> seconds apart.</summary>
public sealed class Lvl8_animationManager : Component
{
    public float FireWallStartDelay = 5f;
    /// <summary>
    /// Read afresh as each wait begins, so a change during play leaves a running wait alone.
    /// </summary>
    public float FireWallIterationsDelay = 45f;

    protected override void Start() => StartTask(FireWallStartCoroutine());

    private IEnumerator FireWallStartCoroutine()
    {
        yield return ArenaTimeline.UntilPlay(App, 1f);
        yield return ArenaTimeline.Count(App, FireWallStartDelay);
        ArenaTimeline.StartAnimation(App, "Walls", "Anim1", 1f);
        // With the default delays the steps start about 5, 50 (5 + 45) and 95 (50 + 45) seconds
        // into play.
        yield return ArenaTimeline.Count(App, FireWallIterationsDelay);
        ArenaTimeline.StartAnimation(App, "Walls", "Anim2", 1f);
        yield return ArenaTimeline.Count(App, FireWallIterationsDelay);
        ArenaTimeline.StartAnimation(App, "Walls", "Anim3", 1f);
    }
}
