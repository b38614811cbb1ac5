using System.Collections;
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// Breakable scenery: its pieces rest frozen (and, with <see cref="ForceColliderDisable"/>, without solid
/// colliders) until fire reaches it; then they fly apart and the object goes.
/// </summary>
public sealed class BlowStaticObject_sript : Component
{
    /// <summary>Freeze the pieces until hit.</summary>
    public bool ForceDisableChildrens = true;
    /// <summary>Impulse factor for the flying pieces.</summary>
    public float BlowForceMulti = 30f;
    /// <summary>Least seconds before the broken object is removed.</summary>
    public float ChildDestroyTime = 2f;
    /// <summary>Parent of the pieces; the object itself when unset.</summary>
    public SceneObject? PiceObj;
    /// <summary>Switched on and off when hit.</summary>
    public SceneObject? ObjEnableOnHit, ObjDisableOnHit;
    /// <summary>Switch the pieces' solid colliders off until hit.</summary>
    public bool ForceColliderDisable = true;
    /// <summary>Drop a power-up where it stood.</summary>
    public bool CreatePowerUpAtDestroy;
    /// <summary>Stopped when hit.</summary>
    public Animator? DisableAnimator;

    private SceneObject Pieces => PiceObj ?? SceneObject;

    protected override void Awake()
    {
        if (!ForceDisableChildrens) return;
        foreach (var rb in Pieces.GetComponentsInChildren<Rigidbody>(includeInactive: true))
            if (rb.SceneObject != SceneObject) rb.IsKinematic = true;
        if (!ForceColliderDisable) return;
        foreach (var c in Pieces.GetComponentsInChildren<Collider>(includeInactive: true))
            if (c.SceneObject != SceneObject && !c.IsTrigger) c.Enabled = false;
    }

    /// <summary>Fire reached the object: its pieces fly along <paramref name="BlowVector"/> and it goes after the
    /// longer of <paramref name="deleteTime"/> and <see cref="ChildDestroyTime"/>.</summary>
    public void ObjectHitByBlow(float deleteTime, int BlowDistance, Vector3 BlowVector)
    {
        if (DisableAnimator != null) DisableAnimator.Enabled = false;
        var sync = GetComponent<UpdateToNetwork_script>();
        if (sync != null) sync.isBlowned = true;
        if (CreatePowerUpAtDestroy) Find(GameManager_script.ObjectName)?.GetComponent<powerup_arena_manager_script>()?.CreatePowerUp(Transform.Position);
        ObjEnableOnHit?.SetActive(true);
        ObjDisableOnHit?.SetActive(false);

        var localBox = MatchAuthority.LocalCharacter(App)?.GetComponent<BoxCollider>();
        foreach (var c in Pieces.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            if (c.SceneObject == SceneObject) continue;
            c.Enabled = true;
            if (localBox != null) App.Physics.IgnoreCollision(c, localBox);
        }
        var own = GetComponent<Collider>();
        foreach (var rb in Pieces.GetComponentsInChildren<Rigidbody>(includeInactive: true))
        {
            if (rb.SceneObject == SceneObject) continue;
            rb.IsKinematic = false;
            rb.UseGravity = true;
            rb.Constraints = RigidbodyConstraints.None;
            rb.AddForce(BlowVector * (BlowDistance * BlowForceMulti), ForceMode.Impulse);
        }
        if (own != null)
            foreach (var c in Pieces.GetComponentsInChildren<Collider>(includeInactive: true))
                if (c != own) App.Physics.IgnoreCollision(c, own);
        Destroy(SceneObject, MathF.Max(deleteTime, ChildDestroyTime));
        StartTask(SwitchOffAfter(deleteTime));
    }

    private IEnumerator SwitchOffAfter(float deleteTime)
    {
        yield return Wait.Seconds(deleteTime);
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
        var body = GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = true;
    }
}
