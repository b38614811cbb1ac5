using System.Collections;
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The alarm arena: <see cref="FireWallStartDelay"/> seconds into play the alarms go on for every phone,
/// and 5 s later the alarms and the floor sections go off.</summary>
public sealed class Lvl7_animationManager : Component
{
    public const float AlarmTime = 5f;
    /// <summary>How far a block falls with its slab before it is gone.</summary>
    public const float FallDepth = 4f;
    /// <summary>How high above a slab what stands on it is taken along: a column of blocks goes whole.</summary>
    public const float ReachAbove = 4f;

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
        foreach (var slab in new[] { Floor1, Floor2, Floor3, Floor4 })
            if (slab is { ActiveSelf: true }) DropWhatStandsOn(slab);
        foreach (var o in new[] { Alarm1, Alarm2, Alarm3, Alarm4, Floor1, Floor2, Floor3, Floor4 }) o?.SetActive(false);
    }

    /// <summary>Blocks have no body of their own, so whatever of the arena stands on a slab (crates, chests,
    /// pillars, and what is stacked on them) is dropped with it: it falls <see cref="FallDepth"/> and is switched off, with no blast and nothing
    /// sent, since every phone takes its slabs away in step.</summary>
    private void DropWhatStandsOn(SceneObject slab)
    {
        var t = slab.Transform;
        var half = new Vector3(t.LossyScale.X / 2 - 0.05f, ReachAbove / 2 - 0.05f, t.LossyScale.Z / 2 - 0.05f);
        var top = t.Position + new Vector3(0, t.LossyScale.Y / 2 + ReachAbove / 2, 0);
        var blocks = new HashSet<SceneObject>();
        foreach (var c in App.Physics.OverlapBox(top, half))
        {
            var block = c.AttachedRigidbody?.SceneObject ?? c.SceneObject;
            if (block.Layer == GameLayers.Terrain && !block.Transform.IsChildOf(t) && blocks.Add(block)) StartTask(Fall(block));
        }
    }

    private IEnumerator Fall(SceneObject block)
    {
        foreach (var c in block.GetComponents<Collider>()) c.Enabled = false;
        // Scenery that never moved is drawn merged; a falling block is drawn on its own.
        foreach (var r in block.GetComponentsInChildren<MeshRenderer>()) r.Static = false;
        float from = block.Transform.Position.Y, speed = 0;
        while (!block.IsDestroyed && block.ActiveSelf && block.Transform.Position.Y > from - FallDepth)
        {
            yield return Wait.PhysicsStep;
            speed -= App.Physics.Gravity.Y * App.Time.FixedDeltaTime;
            block.Transform.Position -= new Vector3(0, speed * App.Time.FixedDeltaTime, 0);
        }
        if (!block.IsDestroyed) block.SetActive(false);
    }
}
