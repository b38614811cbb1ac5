/*
 * Builds a GPU shape the first time Get needs it and returns the same one afterwards. EndFrame
 * belongs after a frame's last Get: it frees custom meshes not requested since the previous
 * EndFrame, while built-in shapes stay until Dispose.
 */
using Cellblast.Engine;

namespace Cellblast.Desktop.Rendering;

/// <summary>GPU copies of the primitive shapes and of the custom meshes in use, made once and reused.</summary>
public sealed class ShapeLibrary : IDisposable
{
    private readonly Dictionary<MeshShape, GpuShape> _shapes = new();
    private readonly Dictionary<Engine.Mesh, (int Version, GpuShape Shape)> _custom = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Engine.Mesh> _usedThisFrame = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// The library keeps ownership; a custom shape may be disposed by a later Get or EndFrame, so
    /// fetch it again each frame.
    /// </summary>
    public GpuShape? Get(MeshRenderer r)
    {
        if (r.Shape != MeshShape.Custom)
        {
            if (!_shapes.TryGetValue(r.Shape, out var s)) s = _shapes[r.Shape] = new GpuShape(ShapeGeometry.Create(r.Shape));
            return s;
        }
        if (r.Mesh == null) return null;
        _usedThisFrame.Add(r.Mesh);
        if (_custom.TryGetValue(r.Mesh, out var c) && c.Version == r.Mesh.Version) return c.Shape;
        // A mesh cached at version 3 and now at 4 loses its old shape here; on a first request c
        // is default, so nothing is disposed.
        c.Shape?.Dispose();
        var made = new GpuShape(ShapeGeometry.FromMesh(r.Mesh));
        _custom[r.Mesh] = (r.Mesh.Version, made);
        return made;
    }

    /// <summary>Frees custom meshes nothing drew this frame.</summary>
    public void EndFrame()
    {
        // ToList takes a snapshot, since the loop removes entries from the dictionary being
        // filtered.
        foreach (var mesh in _custom.Keys.Where(m => !_usedThisFrame.Contains(m)).ToList())
        {
            _custom[mesh].Shape.Dispose();
            _custom.Remove(mesh);
        }
        _usedThisFrame.Clear();
    }

    public void Dispose()
    {
        foreach (var s in _shapes.Values) s.Dispose();
        foreach (var c in _custom.Values) c.Shape.Dispose();
        _shapes.Clear();
        _custom.Clear();
    }
}
