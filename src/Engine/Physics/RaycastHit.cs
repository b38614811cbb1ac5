using System.Numerics;

namespace Cellblast.Engine;

/// <summary>Where a ray met a collider.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
}

/// <summary>Whether queries report trigger volumes.</summary>
public enum QueryTriggers
{
    Collide,
    Ignore,
}

public static class Layers
{
    public const int All = ~0;
    public static int Mask(params int[] layers) => layers.Aggregate(0, (m, l) => m | (1 << l));
}
