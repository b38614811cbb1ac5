using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>On a character's head: a character or creature that lands on it is pushed off half a cell the way it moves.</summary>
public sealed class DropFromHead : Component
{
    public override void OnTriggerEnter(Collider other)
    {
        // Only a body landing on the head counts, not the trigger volumes a character carries (its kick and throw
        // triggers brush heads whenever two characters pass close).
        if (other.IsTrigger) return;
        var body = other.AttachedRigidbody;
        if (body == null || body.SceneObject == Transform.Parent?.SceneObject) return;
        var o = body.SceneObject;
        if (o.GetComponent<Controller_Script_2>() == null && o.GetComponent("FollowNearPlayerScript") == null) return;
        var v = body.Velocity;
        var p = o.Transform.Position;
        if (v.X > 0) p.X += 0.5f;
        else if (v.X < 0) p.X -= 0.5f;
        if (v.Z > 0) p.Z += 0.5f;
        else if (v.Z < 0) p.Z -= 0.5f;
        // Never into a wall: a push there would end with the body thrown out on the wall's far side.
        if (App.Physics.CheckBox(p, new Vector3(0.35f, 0.45f, 0.35f), Quaternion.Identity, GameLayers.ObstacleMask, QueryTriggers.Ignore)) return;
        o.Transform.Position = p;
    }
}
