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
    /// <summary>A force in newtons, applied over the next physics step.</summary>
    Force,
    /// <summary>A change of momentum, applied at once at the next physics step.</summary>
    Impulse,
    /// <summary>A change of velocity regardless of mass, applied at the next physics step.</summary>
    VelocityChange,
    /// <summary>An acceleration regardless of mass, applied over the next physics step.</summary>
    Acceleration,
}

/// <summary>
/// Moves its object under velocity and gravity each physics step and is pushed out of solid colliders. Its
/// colliders are those on its object and on children without a rigid body of their own. A kinematic body is
/// moved only by code (<see cref="MovePosition"/> or its transform), pushes dynamic bodies and still reports
/// triggers and contacts. Position freezes are along the world axes.
/// </summary>
public sealed class Rigidbody : Component, IPhysicsMember
{
    public Vector3 Velocity;
    /// <summary>Turn rate in radians per second about the world axes.</summary>
    public Vector3 AngularVelocity;
    public float Mass = 1f;
    /// <summary>Share of the velocity lost per second to air.</summary>
    public float Drag;
    public float AngularDrag = 0.05f;
    public bool UseGravity = true;
    public bool IsKinematic;
    public RigidbodyConstraints Constraints;

    internal bool Active;
    internal List<Collider> Colliders = new();
    /// <summary>The list <see cref="Colliders"/> held before it was last rebuilt, kept to see whether it changed.</summary>
    internal List<Collider> FormerColliders = new();
    /// <summary>What the body's colliders had near them at its last search for contacts.</summary>
    internal readonly List<NearPair> Near = new();
    /// <summary>True while <see cref="Near"/> still holds: nothing near the body changed since that search.</summary>
    internal bool Resting;
    /// <summary>What the body's last step could meet: the area searched, the cells' version then, and what was found.</summary>
    internal Bounds CandidateArea;
    internal int CandidateVersion = -1;
    internal readonly List<Collider> Candidates = new();
    internal Vector3 PendingAcceleration;
    internal Vector3 PendingVelocityChange;
    internal Vector3? TargetPosition;
    internal Quaternion? TargetRotation;

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    internal float InverseMass => IsKinematic || Mass <= 0f ? 0f : 1f / Mass;

    /// <summary>Queues a push for the next physics step; see <see cref="ForceMode"/> for the units.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        float m = Mass > 0f ? Mass : 1f;
        switch (mode)
        {
            case ForceMode.Force: PendingAcceleration += force / m; break;
            case ForceMode.Acceleration: PendingAcceleration += force; break;
            case ForceMode.Impulse: PendingVelocityChange += force / m; break;
            case ForceMode.VelocityChange: PendingVelocityChange += force; break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, null);
        }
    }

    /// <summary>Moves the body to <paramref name="position"/> during the next physics step; for a kinematic body the
    /// move is seen by what it pushes and by contacts.</summary>
    public void MovePosition(Vector3 position) => TargetPosition = position;

    public void MoveRotation(Quaternion rotation) => TargetRotation = rotation;

    internal bool Frozen(RigidbodyConstraints flag) => (Constraints & flag) != 0;

    /// <summary>Zeroes the parts of a world-space movement that the position freezes forbid.</summary>
    internal Vector3 MaskPosition(Vector3 v) => Geometry.MaskAxes(v, Frozen(RigidbodyConstraints.FreezePositionX),
        Frozen(RigidbodyConstraints.FreezePositionY), Frozen(RigidbodyConstraints.FreezePositionZ));

    internal Vector3 MaskRotation(Vector3 v) => Geometry.MaskAxes(v, Frozen(RigidbodyConstraints.FreezeRotationX),
        Frozen(RigidbodyConstraints.FreezeRotationY), Frozen(RigidbodyConstraints.FreezeRotationZ));
}
