using System.Numerics;

namespace Cellblast.Engine;

/// <summary>
/// Base of the box, sphere and capsule colliders. The shape is given in the object's own space and follows its
/// transform; a disabled collider, or one on an inactive object, takes part in nothing.
/// </summary>
public abstract class Collider : Component, IPhysicsMember
{
    private int _shapeVersion;
    private int _builtShapeVersion = -1;
    private int _builtTransformVersion = -1;
    private WorldShape _shape;
    private Rigidbody? _body;
    private int _bodyHierarchyEpoch = -1;
    private int _bodyEpoch = -1;

    private bool _isTrigger;

    /// <summary>A trigger reports overlaps and does not push anything.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (Active) World?.ForgetRays();
        }
    }

    internal PhysicsWorld? World;
    internal int Id;
    internal SpatialGrid.Entry? GridEntry;
    internal bool Active;
    internal int ActiveIndex;
    /// <summary>Counts rebuilds of the world shape, so the grid can tell its cells are out of date.</summary>
    internal int ShapeBuild;
    /// <summary>Waiting in the physics world's list of colliders to put in their new cells.</summary>
    internal bool MoveQueued;
    /// <summary>Waiting in the physics world's list of colliders to compare with how resting bodies last saw them.</summary>
    internal bool ChangeQueued;
    /// <summary>How the collider stood when contacts were last collected (if it was active then): its shape and
    /// its place in the cells.</summary>
    internal bool HasRestShape;
    internal WorldShape RestShape;
    internal int RestPlacement;
    /// <summary>Waiting to be compared with how it stood when the remembered rays were cast, and that shape.</summary>
    internal bool RayCheckQueued;
    internal bool HasRayShape;
    internal WorldShape RayShape;

    /// <summary>The world-space box around the collider.</summary>
    public Bounds Bounds => Shape.Bounds;

    /// <summary>The rigid body that moves this collider: the nearest active one on its object or above it.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            // Only a change of parent or a body switched on or off changes the answer; moves do not.
            int epoch = World?.BodyEpoch ?? 0;
            int hierarchy = App.World.HierarchyEpoch;
            if (hierarchy != _bodyHierarchyEpoch || epoch != _bodyEpoch)
            {
                _body = FindBody();
                _bodyHierarchyEpoch = hierarchy;
                _bodyEpoch = epoch;
            }
            return _body;
        }
    }

    /// <summary>The point on the collider nearest to <paramref name="position"/>; the position itself when it is inside.</summary>
    public Vector3 ClosestPoint(Vector3 position) => Shape.ClosestPoint(position);

    /// <summary>Casts a ray against this collider alone; a ray starting inside it does not hit.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (!Active || ray.Direction == Vector3.Zero || !(maxDistance >= 0)) return false;
        if (!ShapeRaycasts.Cast(Shape, ray.Origin, ray.Direction, maxDistance, out float d, out var n)) return false;
        hit = new RaycastHit(this, ray.GetPoint(d), n, d);
        return true;
    }

    /// <summary>The shape in world space, rebuilt when the transform or the shape settings changed.</summary>
    internal ref readonly WorldShape Shape
    {
        get
        {
            int version = Transform.Version;
            if (version != _builtTransformVersion || _shapeVersion != _builtShapeVersion)
            {
                _shape = BuildShape(Transform);
                ShapeBuild++;
                _builtTransformVersion = version;
                _builtShapeVersion = _shapeVersion;
            }
            return ref _shape;
        }
    }

    /// <summary>True when the world shape must be rebuilt before it is next read.</summary>
    internal bool ShapeStale => Transform.Version != _builtTransformVersion || _shapeVersion != _builtShapeVersion;

    internal abstract WorldShape BuildShape(Transform t);

    /// <summary>Call from every setter of a shape setting.</summary>
    private protected void ShapeChanged()
    {
        _shapeVersion++;
        World?.OnShapeChanged(this);
    }

    private Rigidbody? FindBody()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Rigidbody rb && rb.Active) return rb;
        }
        return null;
    }

    private protected static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
