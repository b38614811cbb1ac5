using System.Numerics;

namespace Cellblast.Engine;

/// <summary>
/// Uniform grid of one-unit cells centred on whole numbers, so an arena block sits in exactly one cell.
/// Colliders that would cover too many cells are kept in a short list that every query looks at.
/// </summary>
internal sealed class SpatialGrid
{
    private const float CellSize = 1f;
    private const float Origin = -0.5f;
    private const int MaxCellsPerEntry = 512;

    private readonly Dictionary<long, List<Collider>> _cells = new();
    private readonly List<Collider> _large = new();
    private int _stamp;

    /// <summary>Moves on whenever a collider enters or leaves cells: until then a query of the same cells finds the
    /// same colliders in the same order.</summary>
    public int Version { get; private set; }
    private bool _hasCells;
    private int _minX, _minY, _minZ, _maxX, _maxY, _maxZ;

    /// <summary>World box around every cell in use and every large collider.</summary>
    public Bounds OccupiedBounds
    {
        get
        {
            var b = _hasCells
                ? new Bounds(new Vector3(_minX, _minY, _minZ) * CellSize + new Vector3(Origin),
                    new Vector3(_maxX + 1, _maxY + 1, _maxZ + 1) * CellSize + new Vector3(Origin))
                : new Bounds(Vector3.Zero, Vector3.Zero);
            foreach (var c in _large) b = b.Encapsulate(c.Shape.Bounds);
            return b;
        }
    }

    /// <summary>Cells a collider occupies; kept on the collider so moving it touches only what changed.</summary>
    internal sealed class Entry
    {
        public bool InGrid, Large;
        public int MinX, MinY, MinZ, MaxX, MaxY, MaxZ;
        public int Stamp;
        /// <summary>Which build of the collider's world shape the cells were taken from.</summary>
        public int ShapeBuild = -1;
        /// <summary>Counts insertions: each one may change where the collider stands in its cells' lists, and so
        /// the order in which queries find it.</summary>
        public int Placements;
    }

    /// <summary>True when the collider's shape was rebuilt (or is due to be) since its cells were placed.</summary>
    public static bool Outdated(Collider c) => c.ShapeStale || c.GridEntry is not { } e || e.ShapeBuild != c.ShapeBuild;

    public void Insert(Collider c)
    {
        var e = c.GridEntry ??= new Entry();
        if (e.InGrid) Remove(c);
        var b = c.Shape.Bounds;
        e.ShapeBuild = c.ShapeBuild;
        CellRange(b, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        e.InGrid = true;
        e.Placements++;
        Version++;
        e.MinX = x0; e.MinY = y0; e.MinZ = z0; e.MaxX = x1; e.MaxY = y1; e.MaxZ = z1;
        long count = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        e.Large = count > MaxCellsPerEntry;
        if (e.Large)
        {
            _large.Add(c);
            return;
        }
        for (int x = x0; x <= x1; x++)
        for (int y = y0; y <= y1; y++)
        for (int z = z0; z <= z1; z++)
        {
            long key = Key(x, y, z);
            if (!_cells.TryGetValue(key, out var list)) _cells[key] = list = new List<Collider>(4);
            list.Add(c);
        }
        Grow(x0, y0, z0, x1, y1, z1);
    }

    /// <summary>Moves a collider to the cells of its new bounds, doing nothing when they are the same cells.</summary>
    public void Update(Collider c)
    {
        var e = c.GridEntry;
        if (e is { InGrid: true, Large: false })
        {
            var b = c.Shape.Bounds;
            e.ShapeBuild = c.ShapeBuild;
            CellRange(b, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
            if (x0 == e.MinX && y0 == e.MinY && z0 == e.MinZ && x1 == e.MaxX && y1 == e.MaxY && z1 == e.MaxZ) return;
        }
        Insert(c);
    }

    public void Remove(Collider c)
    {
        var e = c.GridEntry;
        if (e is not { InGrid: true }) return;
        e.InGrid = false;
        Version++;
        if (e.Large)
        {
            _large.Remove(c);
            return;
        }
        for (int x = e.MinX; x <= e.MaxX; x++)
        for (int y = e.MinY; y <= e.MaxY; y++)
        for (int z = e.MinZ; z <= e.MaxZ; z++)
        {
            long key = Key(x, y, z);
            if (!_cells.TryGetValue(key, out var list)) continue;
            list.Remove(c);
            if (list.Count == 0) _cells.Remove(key);
        }
    }

    /// <summary>Adds every collider whose cells meet <paramref name="b"/> to <paramref name="into"/>, each once.</summary>
    public void Query(Bounds b, List<Collider> into)
    {
        int stamp = ++_stamp;
        foreach (var c in _large) Visit(c, stamp, into);
        if (!_hasCells) return;
        CellRange(b, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        x0 = Math.Max(x0, _minX); y0 = Math.Max(y0, _minY); z0 = Math.Max(z0, _minZ);
        x1 = Math.Min(x1, _maxX); y1 = Math.Min(y1, _maxY); z1 = Math.Min(z1, _maxZ);
        for (int x = x0; x <= x1; x++)
        for (int y = y0; y <= y1; y++)
        for (int z = z0; z <= z1; z++)
        {
            if (!_cells.TryGetValue(Key(x, y, z), out var list)) continue;
            foreach (var c in list) Visit(c, stamp, into);
        }
    }

    /// <summary>Adds every collider in the cells the ray crosses within <paramref name="maxDistance"/>, each once.</summary>
    public void QueryRay(Vector3 origin, Vector3 dir, float maxDistance, List<Collider> into)
    {
        int stamp = ++_stamp;
        foreach (var c in _large) Visit(c, stamp, into);
        if (!_hasCells) return;

        // Clip the ray to the occupied cells, then walk cell by cell.
        var lo = new Vector3(_minX, _minY, _minZ) * CellSize + new Vector3(Origin);
        var hi = new Vector3(_maxX + 1, _maxY + 1, _maxZ + 1) * CellSize + new Vector3(Origin);
        float t0 = 0f, t1 = maxDistance;
        for (int i = 0; i < 3; i++)
        {
            if (MathF.Abs(dir[i]) < 1e-12f)
            {
                if (origin[i] < lo[i] || origin[i] > hi[i]) return;
                continue;
            }
            float a = (lo[i] - origin[i]) / dir[i], b = (hi[i] - origin[i]) / dir[i];
            if (a > b) (a, b) = (b, a);
            t0 = MathF.Max(t0, a);
            t1 = MathF.Min(t1, b);
            if (t0 > t1) return;
        }

        var p = origin + dir * t0;
        int cx = Cell(p.X), cy = Cell(p.Y), cz = Cell(p.Z);
        cx = Math.Clamp(cx, _minX, _maxX); cy = Math.Clamp(cy, _minY, _maxY); cz = Math.Clamp(cz, _minZ, _maxZ);
        int sx = Math.Sign(dir.X), sy = Math.Sign(dir.Y), sz = Math.Sign(dir.Z);
        float nextX = Boundary(cx, sx, origin.X, dir.X), nextY = Boundary(cy, sy, origin.Y, dir.Y), nextZ = Boundary(cz, sz, origin.Z, dir.Z);
        float dx = sx == 0 ? float.PositiveInfinity : CellSize / MathF.Abs(dir.X);
        float dy = sy == 0 ? float.PositiveInfinity : CellSize / MathF.Abs(dir.Y);
        float dz = sz == 0 ? float.PositiveInfinity : CellSize / MathF.Abs(dir.Z);
        while (true)
        {
            if (_cells.TryGetValue(Key(cx, cy, cz), out var list))
                foreach (var c in list) Visit(c, stamp, into);
            float next = MathF.Min(nextX, MathF.Min(nextY, nextZ));
            if (next > t1) return;
            if (nextX == next) { cx += sx; nextX += dx; }
            else if (nextY == next) { cy += sy; nextY += dy; }
            else { cz += sz; nextZ += dz; }
            if (cx < _minX || cx > _maxX || cy < _minY || cy > _maxY || cz < _minZ || cz > _maxZ) return;
        }
    }

    private static float Boundary(int cell, int sign, float o, float d)
    {
        if (sign == 0) return float.PositiveInfinity;
        float edge = (cell + (sign > 0 ? 1 : 0)) * CellSize + Origin;
        return (edge - o) / d;
    }

    private static void Visit(Collider c, int stamp, List<Collider> into)
    {
        var e = c.GridEntry!;
        if (e.Stamp == stamp) return;
        e.Stamp = stamp;
        into.Add(c);
    }

    private void Grow(int x0, int y0, int z0, int x1, int y1, int z1)
    {
        if (!_hasCells)
        {
            _hasCells = true;
            _minX = x0; _minY = y0; _minZ = z0; _maxX = x1; _maxY = y1; _maxZ = z1;
            return;
        }
        _minX = Math.Min(_minX, x0); _minY = Math.Min(_minY, y0); _minZ = Math.Min(_minZ, z0);
        _maxX = Math.Max(_maxX, x1); _maxY = Math.Max(_maxY, y1); _maxZ = Math.Max(_maxZ, z1);
    }

    // Far-away or endless extents are held to a range the cell keys can carry.
    private static int Cell(float v) => (int)MathF.Floor((Math.Clamp(v, -1e6f, 1e6f) - Origin) / CellSize);

    /// <summary>Cells covered by <paramref name="b"/>; a box ending exactly on a cell edge does not spill into the next cell.</summary>
    private static void CellRange(Bounds b, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1)
    {
        x0 = Cell(b.Min.X); y0 = Cell(b.Min.Y); z0 = Cell(b.Min.Z);
        x1 = Math.Max(x0, UpperCell(b.Max.X)); y1 = Math.Max(y0, UpperCell(b.Max.Y)); z1 = Math.Max(z0, UpperCell(b.Max.Z));
    }

    private static int UpperCell(float v) => (int)MathF.Ceiling((Math.Clamp(v, -1e6f, 1e6f) - Origin) / CellSize) - 1;

    private static long Key(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (uint)(z & 0x1FFFFF);
}
