using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Desktop.Rendering;

/// <summary>
/// Static shapes merged into a few big meshes per material, colour carried per vertex. Merging cut the frame
/// time of a 300-block arena by about a third under software GL. Faces that touch another whole block are left
/// out, and faces are grouped by the axis they look along, so that a whole group the camera sees only from
/// behind is not drawn at all. The meshes are rebuilt only when a shape is added, removed, moved or recoloured.
/// </summary>
public sealed class StaticBatches : IDisposable
{
    private readonly List<Batch> _batches = new();
    private int _signature;
    private bool _built;

    public sealed record Batch(string Material, int Direction, GpuShape Shape, Vector3 Min, Vector3 Max);

    public int RebuildCount { get; private set; }
    public int ShapeCount { get; private set; }

    /// <summary>Triangles of cube faces left out at the last rebuild because another whole block covers them.</summary>
    public int HiddenTriangles { get; private set; }

    public IReadOnlyList<Batch> Batches => _batches;
    public int MeshCount => _batches.Sum(b => b.Shape.PieceCount);

    /// <summary>Rebuilds the batches if the set of shapes changed since the last call.</summary>
    public void Update(IReadOnlyList<MeshRenderer> shapes)
    {
        var hash = new HashCode();
        foreach (var r in shapes)
        {
            hash.Add(r.SceneObject.Id);
            hash.Add(r.Transform.Version);
            hash.Add(r.Color);
            hash.Add(r.Shape);
            hash.Add(r.Material);
            hash.Add(r.Mesh?.Version ?? 0);
        }
        hash.Add(shapes.Count);
        int sig = hash.ToHashCode();
        if (_built && sig == _signature) return;
        _signature = sig;
        _built = true;
        Rebuild(shapes);
    }

    /// <summary>
    /// True when every face of the batch looks away from a camera at <paramref name="glEye"/>: an axis group is seen
    /// only from behind when the eye is not in front of any of its faces.
    /// </summary>
    public static bool SeenFromBehind(Batch b, Vector3 glEye) => b.Direction switch
    {
        0 => glEye.X <= b.Min.X,
        1 => glEye.X >= b.Max.X,
        2 => glEye.Y <= b.Min.Y,
        3 => glEye.Y >= b.Max.Y,
        4 => glEye.Z <= b.Min.Z,
        5 => glEye.Z >= b.Max.Z,
        _ => false,
    };

    private void Rebuild(IReadOnlyList<MeshRenderer> shapes)
    {
        DisposeBatches();
        RebuildCount++;
        ShapeCount = shapes.Count;
        var built = BatchGeometry.Build(shapes);
        HiddenTriangles = built.HiddenTriangles;
        foreach (var p in built.Parts)
            _batches.Add(new Batch(p.Material, p.Direction, new GpuShape(p.Geometry, p.Colors), p.Min, p.Max));
    }

    private void DisposeBatches()
    {
        foreach (var b in _batches) b.Shape.Dispose();
        _batches.Clear();
    }

    public void Dispose() => DisposeBatches();
}
