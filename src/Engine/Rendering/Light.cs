namespace Cellblast.Engine;

public enum LightType
{
    /// <summary>Parallel light along the object's forward, like the sun.</summary>
    Directional,

    /// <summary>Light from the object's position that fades out at <see cref="Light.Range"/>.</summary>
    Point,
}

/// <summary>A light; switch it on and off with <see cref="Component.Enabled"/>.</summary>
public sealed class Light : Component
{
    public LightType Type = LightType.Point;
    public Color Color = Color.White;
    public float Intensity = 1f;

    /// <summary>Distance in world units at which a point light has faded to nothing.</summary>
    public float Range = 10f;
}
