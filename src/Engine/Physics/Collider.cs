namespace Cellblast.Engine;

/// <summary>Base of the box, sphere and capsule colliders.</summary>
public abstract class Collider : Component, IPhysicsMember
{
    /// <summary>A trigger reports overlaps and does not push anything.</summary>
    public bool IsTrigger;
}
