using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// A flat frame of ground round a rectangle, made of four static slabs whose tops lie at the object's height: a
/// path round an arena, a beach round an island, the sea beyond it. The slabs overlap nothing and leave the
/// inside open, so each pixel of ground is filled once; a frame's inside shows whatever lies under it. Looks only:
/// no collider, on <see cref="DecorTemplates.DecorLayer"/>.
/// </summary>
public sealed class GroundRing : Component
{
    /// <summary>Size of the open inside along x and z, centred on the object (left unscaled).</summary>
    public Vector2 Inner = new(10, 10);

    /// <summary>Width of the frame on every side.</summary>
    public float Width = 1f;

    public float Thickness = 0.2f;
    public Color Color = Color.White;

    /// <summary>At start, so that values set after the component was added (as an arena file's are) take effect.</summary>
    protected override void Start()
    {
        SceneObject.Layer = DecorTemplates.DecorLayer;
        float hx = Inner.X / 2, hz = Inner.Y / 2, outerX = Inner.X + 2 * Width, y = -Thickness / 2;
        // Near and far sides run the whole outer width; left and right fill between them.
        Slab("Near", new Vector3(0, y, -hz - Width / 2), new Vector3(outerX, Thickness, Width));
        Slab("Far", new Vector3(0, y, hz + Width / 2), new Vector3(outerX, Thickness, Width));
        Slab("Left", new Vector3(-hx - Width / 2, y, 0), new Vector3(Width, Thickness, Inner.Y));
        Slab("Right", new Vector3(hx + Width / 2, y, 0), new Vector3(Width, Thickness, Inner.Y));
    }

    private void Slab(string name, Vector3 position, Vector3 size) =>
        SceneryTemplates.Part(SceneObject, name, MeshShape.Cube, position, size, Color, isStatic: true);
}
