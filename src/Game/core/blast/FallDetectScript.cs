using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The zone below the arena: an object with a sync component that falls into it is hit at once (no
/// owner, not by a blast); anything else simply disappears.</summary>
public sealed class FallDetectScript : Component
{
    public override void OnTriggerEnter(Collider other)
    {
        var body = other.AttachedRigidbody;
        var o = body != null ? body.SceneObject : other.SceneObject;
        var sync = o.GetComponent<UpdateToNetwork_script>();
        if (sync != null) sync.HitByFireRegister(true, 0f, 0, Vector3.Zero, null, false);
        else Destroy(o);
    }
}
