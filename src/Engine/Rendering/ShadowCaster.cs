using System.Numerics;

namespace Cellblast.Engine;

/// <summary>
/// A soft round shadow on the ground under a moving object (characters, bombs). After the frame calls the app
/// finds the ground below: the first collider a ray straight down meets, else the top of the highest static
/// shape below, else the y = 0 plane. Headless apps skip the search.
/// </summary>
public sealed class ShadowCaster : Component
{
    /// <summary>Radius of the shadow in world units when the object stands on the ground.</summary>
    public float Radius = 0.6f;

    /// <summary>Heights above the ground beyond which the shadow has faded out.</summary>
    public float FadeHeight = 8f;

    /// <summary>How far below the object the ground is looked for.</summary>
    public float MaxDistance = 50f;

    /// <summary>Layers the downward ray may stop on.</summary>
    public int LayerMask = Layers.All;

    /// <summary>True when ground was found this frame.</summary>
    public bool HasGround { get; private set; }

    /// <summary>The point on the ground under the object.</summary>
    public Vector3 GroundPoint { get; private set; }

    /// <summary>Height of the object above <see cref="GroundPoint"/>.</summary>
    public float Height => HasGround ? Transform.Position.Y - GroundPoint.Y : 0f;

    protected internal override void LateUpdate()
    {
        if (App.Headless) return;
        HasGround = TryFindGround(Transform.Position, out var point);
        GroundPoint = point;
    }

    private bool TryFindGround(Vector3 from, out Vector3 point)
    {
        if (App.Physics.Raycast(new Ray(from, VectorMath.Down), out var hit, MaxDistance, LayerMask, QueryTriggers.Ignore))
        {
            point = hit.Point;
            return true;
        }
        float best = float.NegativeInfinity;
        foreach (var top in StaticTops.Of(App).Below(from))
            if (top > best) best = top;
        if (best > float.NegativeInfinity)
        {
            point = new Vector3(from.X, best, from.Z);
            return true;
        }
        point = new Vector3(from.X, 0f, from.Z);
        return from.Y >= 0f && from.Y <= MaxDistance;
    }
}

/// <summary>The world boxes of the app's static shapes, gathered once a frame for ground searches.</summary>
internal sealed class StaticTops
{
    private readonly List<(Vector3 Min, Vector3 Max)> _boxes = new();
    private long _frame = -1;
    private App _app = null!;

    public static StaticTops Of(App app)
    {
        var s = app.GetService<StaticTops>();
        if (s == null)
        {
            s = new StaticTops { _app = app };
            app.SetService(s);
        }
        s.Refresh();
        return s;
    }

    /// <summary>Tops of the boxes straight under <paramref name="p"/> (at most a little above its feet).</summary>
    public IEnumerable<float> Below(Vector3 p)
    {
        foreach (var (min, max) in _boxes)
            if (p.X >= min.X && p.X <= max.X && p.Z >= min.Z && p.Z <= max.Z && max.Y <= p.Y + 0.05f)
                yield return max.Y;
    }

    private void Refresh()
    {
        if (_frame == _app.Time.FrameCount) return;
        _frame = _app.Time.FrameCount;
        _boxes.Clear();
        foreach (var r in _app.FindAll<MeshRenderer>())
        {
            if (r.Static && r.Enabled) _boxes.Add(MeshShapes.WorldBounds(r));
        }
    }
}
