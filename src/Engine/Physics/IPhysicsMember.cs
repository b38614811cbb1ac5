namespace Cellblast.Engine;

/// <summary>A component the physics world keeps track of (colliders and rigid bodies).</summary>
internal interface IPhysicsMember
{
}
