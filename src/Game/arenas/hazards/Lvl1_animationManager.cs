using System.Collections;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The walls of the first arena: they start moving <see cref="FireWallStartDelay"/> seconds into an
/// online match, and never offline.</summary>
public sealed class Lvl1_animationManager : Component
{
    public bool DisableForOfflineGame = true;
    public float FireWallStartDelay = 120f;

    protected override void Start() => StartTask(FireWallStartCoroutine());

    private IEnumerator FireWallStartCoroutine()
    {
        yield return ArenaTimeline.UntilPlay(App, 1f);
        if (DisableForOfflineGame && ArenaTimeline.Match(App)?.offline == true) yield break;
        yield return ArenaTimeline.Count(App, FireWallStartDelay);
        ArenaTimeline.StartAnimation(App, "Walls", "StartAnimation1", 1f);
    }
}
