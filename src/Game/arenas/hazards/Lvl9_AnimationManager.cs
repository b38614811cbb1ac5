using System.Collections;
using System.Globalization;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The rising water: its first stage as play starts, then a stage every <see cref="StageTime"/> seconds
/// up to the fifth.</summary>
public sealed class Lvl9_AnimationManager : Component
{
    public const float StageTime = 35f;
    public const int Stages = 5;

    protected override void Start() => StartTask(FireWallStartCoroutine());

    private IEnumerator FireWallStartCoroutine()
    {
        yield return ArenaTimeline.UntilPlay(App, 1f);
        ArenaTimeline.StartAnimation(App, "Water", "Anim1", 1f);
        for (int stage = 2; stage <= Stages; stage++)
        {
            yield return ArenaTimeline.Count(App, StageTime);
            ArenaTimeline.StartAnimation(App, "Water", "Anim" + stage.ToString(CultureInfo.InvariantCulture), 1f);
        }
    }
}
