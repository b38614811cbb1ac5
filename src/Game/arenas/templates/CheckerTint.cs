using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// Colours a floor tile with one of two colours by the parity of its cell, so that a floor of identical
/// tiles reads as a checkerboard.
/// </summary>
public sealed class CheckerTint : Component
{
    public Color ColorA = SceneryTemplates.GrassLight;
    public Color ColorB = SceneryTemplates.GrassDark;

    protected override void Awake()
    {
        var renderer = GetComponent<MeshRenderer>();
        if (renderer == null) return;
        var p = Transform.Position;
        int parity = ((int)MathF.Round(p.X) + (int)MathF.Round(p.Z)) & 1;
        renderer.Color = parity == 0 ? ColorA : ColorB;
    }
}
