using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>On a character's head: a character or creature that lands on it is pushed off half a cell the way it moves.</summary>
public sealed class DropFromHead : Component
{
    public override void OnTriggerEnter(Collider other)
    {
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
        o.Transform.Position = p;
    }
}
