using System.Numerics;

namespace Cellblast.Engine;

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

public enum ForceMode
{
    Force,
    Impulse,
    VelocityChange,
    Acceleration,
}

/// <summary>Moves its object under velocity and gravity each physics step and is pushed out of solid colliders.</summary>
public sealed class Rigidbody : Component, IPhysicsMember
{
    public Vector3 Velocity;
    public Vector3 AngularVelocity;
    public float Mass = 1f;
    public float Drag;
    public float AngularDrag = 0.05f;
    public bool UseGravity = true;
    public bool IsKinematic;
    public RigidbodyConstraints Constraints;
}
