using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>On the rotating body of a character: turns it to face the average of the last few moving directions
/// of its parent, and keeps the facing while the character stands.</summary>
public sealed class PlayerObjectRotateToVelocity_script : Component
{
    public int CountFilterList = 3;
    public List<Vector3> FilterRotationList = new();

    private Rigidbody? _body;

    protected override void Start() => _body = Transform.Parent?.SceneObject.GetComponent<Rigidbody>();

    protected override void Update()
    {
        if (FilterRotationList.Count > CountFilterList) FilterRotationList.Clear();
        if (_body == null) return;
        var v = new Vector3(_body.Velocity.X, 0, _body.Velocity.Z);
        if (v == Vector3.Zero) return;
        if (FilterRotationList.Count < CountFilterList)
        {
            FilterRotationList.Add(v);
            return;
        }
        FilterRotationList.RemoveAt(0);
        FilterRotationList.Add(v);
        var sum = Vector3.Zero;
        foreach (var d in FilterRotationList) sum += d;
        if (sum.LengthSquared() < 1e-8f) return;
        Transform.LookAt(Transform.Position + sum, VectorMath.Up);
    }
}
