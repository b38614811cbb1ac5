using System.Collections;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// A module with three locks. When all three are destroyed it raises its alarm at once, closes its doors
/// <see cref="CloseTime"/> seconds later and is removed <see cref="selfDestroyTime"/> seconds after the locks,
/// unless it is the last module not yet closed.
/// </summary>
public sealed class moduleScript : Component
{
    public SceneObject? Lock1, Lock2, Lock3;
    public float CloseTime = 3f;
    public float selfDestroyTime = 8f;
    public SceneObject? door1, door2, door3;
    public SceneObject? SoundObj_DoorClose;
    public SceneObject? Alarms;
    public SceneObject? DeseaseObj;
    public SceneObject? ZombiePositionsObj;

    /// <summary>True once the locks are gone and the module has begun to close.</summary>
    public bool Closing { get; private set; }

    protected override void Start()
    {
        // Blasts online name what they hit: each module's locks take names of their own on every phone alike.
        foreach (var (l, n) in new[] { (Lock1, 1), (Lock2, 2), (Lock3, 3) })
            if (l != null) l.Name = Name + "_Lock" + n;
        StartTask(checkLocks());
    }

    private static bool Gone(SceneObject? o) => o == null || o.IsDestroyed || !o.ActiveInHierarchy;

    private IEnumerator checkLocks()
    {
        while (!(Gone(Lock1) && Gone(Lock2) && Gone(Lock3))) yield return Wait.Seconds(0.1f);
        var counter = Transform.Parent?.SceneObject.GetComponent<moduleCounter>();
        if (counter != null && counter.ModuleCounter < 2) yield break;
        Closing = true;
        Alarms?.SetActive(true);
        Destroy(SceneObject, selfDestroyTime);
        if (counter != null) counter.ModuleCounter--;
        yield return Wait.Seconds(CloseTime);
        GetComponent<Animator>()?.SetTrigger("Anim1");
        SoundObj_DoorClose?.SetActive(true);
        foreach (var door in new[] { door1, door2, door3 }) door?.SetActive(true);
    }
}
