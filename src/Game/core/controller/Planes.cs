using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>A horizontal plane at a height, facing up: touches are turned into ground points on it.</summary>
public readonly record struct HorizontalPlane(float Height)
{
    public bool Raycast(Ray ray, out Vector3 point) => new FacingPlane(new Vector3(0, Height, 0), VectorMath.Up).Raycast(ray, out point);
}

/// <summary>A plane through a point with a normal; a ray meets it in front of its origin or not at all.</summary>
public readonly record struct FacingPlane(Vector3 Point, Vector3 Normal)
{
    public bool Raycast(Ray ray, out Vector3 point)
    {
        point = default;
        float denom = Vector3.Dot(Normal, ray.Direction);
        if (MathF.Abs(denom) < 1e-6f) return false;
        float t = Vector3.Dot(Point - ray.Origin, Normal) / denom;
        if (t < 0) return false;
        point = ray.GetPoint(t);
        return true;
    }
}
