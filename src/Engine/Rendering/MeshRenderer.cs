namespace Cellblast.Engine;

public enum MeshShape
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Cone,
    Plane,
    /// <summary>The renderer's <see cref="MeshRenderer.Mesh"/>.</summary>
    Custom,
}

/// <summary>Draws a shape, unit-sized in the object's space (scale it with the transform), in a colour.</summary>
public sealed class MeshRenderer : Component
{
    public MeshShape Shape = MeshShape.Cube;
    public Mesh? Mesh;
    public Color Color = Color.White;

    /// <summary>Material name; a "_siluette" suffix draws the shape as an outline seen through walls.</summary>
    public string Material = "default";

    public bool CastShadow = true;

    /// <summary>Never moves once placed, so the renderer may merge it with other static shapes.</summary>
    public bool Static;
}
