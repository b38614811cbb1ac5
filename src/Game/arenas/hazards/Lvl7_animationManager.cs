using System.Collections;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The alarm arena: <see cref="FireWallStartDelay"/> seconds into play the alarms go on for every phone,
/// and 5 s later the alarms and the floor sections go off.</summary>
public sealed class Lvl7_animationManager : Component
{
    public const float AlarmTime = 5f;

    public float FireWallStartDelay = 180f;
    public SceneObject? Alarm1, Alarm2, Alarm3, Alarm4;
    public SceneObject? Floor1, Floor2, Floor3, Floor4;

    protected override void Start() => StartTask(FloorDisableStartCoroutine());

    private IEnumerator FloorDisableStartCoroutine()
    {
        yield return ArenaTimeline.UntilPlay(App, 1f);
        yield return ArenaTimeline.Count(App, FireWallStartDelay);
        ArenaTimeline.CallOnAll(App, nameof(Lvl7_animationManager), nameof(AlarmEnable));
        FireWallStartDelay = AlarmTime;
        yield return ArenaTimeline.Count(App, FireWallStartDelay);
        ArenaTimeline.CallOnAll(App, nameof(Lvl7_animationManager), nameof(FloorDisable));
    }

    public void AlarmEnable()
    {
        foreach (var a in new[] { Alarm1, Alarm2, Alarm3, Alarm4 }) a?.SetActive(true);
    }

    public void FloorDisable()
    {
        foreach (var o in new[] { Alarm1, Alarm2, Alarm3, Alarm4, Floor1, Floor2, Floor3, Floor4 }) o?.SetActive(false);
    }
}
