using System.Collections;
using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>A kill zone: whatever of the enabled classes enters its trigger volume is hit (not by a blast, with
/// no owner) and goes a second later.</summary>
public sealed class DestroyOnCollide : Component
{
    public bool DestroyPlayers = true;
    /// <summary>Destructible blocks (power-up crates).</summary>
    public bool DestroyTerrain = true;
    /// <summary>Breakable scenery.</summary>
    public bool DestroySceneObjects = true;
    public bool DestroyBombs = true;
    public bool DestroyPowerups = true;
    /// <summary>Seconds after each hit at which the zone's own box collider switches off; 0 keeps it on.</summary>
    public float AutoDisableCollider;

    public override void OnTriggerEnter(Collider other)
    {
        var target = other.SceneObject;
        var sync = target.GetComponent<UpdateToNetwork_script>() ?? other.AttachedRigidbody?.GetComponent<UpdateToNetwork_script>();
        if (sync == null) return;
        var o = sync.SceneObject;
        bool wanted =
            (DestroyPlayers && o.GetComponent<playerSetup_script>() != null) ||
            (DestroyTerrain && o.GetComponent<CreatePowerUpAndDestroy_script>() != null) ||
            (DestroySceneObjects && o.GetComponent<BlowStaticObject_sript>() != null) ||
            (DestroyPowerups && o.GetComponent<powerup_onCollision>() != null) ||
            (DestroyBombs && o.GetComponent<bomb_setup_script>() != null);
        if (!wanted) return;
        sync.HitByFireRegister(true, 1f, 0, Vector3.Zero, null, false);
        if (AutoDisableCollider > 0) StartTask(DisableColliderLater());
    }

    private IEnumerator DisableColliderLater()
    {
        yield return Wait.Seconds(AutoDisableCollider);
        var box = GetComponent<BoxCollider>();
        if (box != null) box.Enabled = false;
    }
}
