using System.Numerics;

namespace Cellblast.Engine;

/// <summary>What a contact call is told about the other side.</summary>
public sealed class Collision
{
    public required Collider Collider { get; init; }
    public SceneObject SceneObject => Collider.SceneObject;
    public Vector3 RelativeVelocity { get; init; }
    public Vector3 Normal { get; init; }
    public Vector3 Point { get; init; }
}
