using System.Numerics;

namespace Cellblast.Engine;

/// <summary>What a contact call is told about the other side.</summary>
public sealed class Collision
{
    public required Collider Collider { get; init; }
    public SceneObject SceneObject => Collider.SceneObject;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The other side's velocity minus this side's, taken before the contact stopped them.</summary>
    public Vector3 RelativeVelocity { get; init; }

    /// <summary>Unit normal of the contact, pointing from the other collider towards this one.</summary>
    public Vector3 Normal { get; init; }

    /// <summary>A point where the two touch, in world space.</summary>
    public Vector3 Point { get; init; }
}
