using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// An arena file as parsed: header values, legend, the cells the grid layers fill, start points, markers and
/// named objects. Values are kept as parsed <see cref="ArenaValue"/>s; their field types are known only when the
/// scene is built. Every part remembers its line for error messages.
/// </summary>
public sealed class ArenaFile
{
    /// <summary>Name used in error messages, normally the file name ("Lvl1.arena").</summary>
    public required string FileName { get; init; }

    /// <summary>The scene's name ("arena" line).</summary>
    public required string Name { get; init; }

    /// <summary>Place in the build list ("build" line); null for arenas outside it, such as test fixtures.</summary>
    public int? BuildIndex { get; init; }

    public int BuildIndexLine { get; init; }

    /// <summary>Music track of the arena ("music" line); 0 leaves the music that plays.</summary>
    public int MusicTrackIndex { get; init; }

    /// <summary>Whole GO points from which the player can pick the arena on the menu's road ("road" line); null for
    /// an arena that stands on no road (test fixtures).</summary>
    public int? RoadThreshold { get; init; }

    /// <summary>Ambient light colour ("ambient" line).</summary>
    public Color Ambient { get; init; } = DefaultAmbient;

    /// <summary>The renderer's own ambient light, for arenas that name none.</summary>
    public static readonly Color DefaultAmbient = new RenderSettings().AmbientColor;

    /// <summary>Light from above ("sky" line); null keeps the renderer's.</summary>
    public Color? Sky { get; init; }

    /// <summary>Light bounced from below ("ground" line); null keeps the renderer's.</summary>
    public Color? Ground { get; init; }

    /// <summary>Cells along x and z of the grid layers (all layers share them); 0 when the file has no layer.</summary>
    public int Width { get; init; }

    public int Depth { get; init; }

    public IReadOnlyDictionary<char, LegendEntry> Legend { get; init; } = new Dictionary<char, LegendEntry>();
    public IReadOnlyList<GridLayer> Layers { get; init; } = Array.Empty<GridLayer>();

    /// <summary>Every filled cell, a stacked legend entry giving one per cell it fills.</summary>
    public IReadOnlyList<CellPlacement> Cells { get; init; } = Array.Empty<CellPlacement>();

    /// <summary>Start points by index, 0 first, with no gaps.</summary>
    public IReadOnlyList<StartPointSpec> StartPoints { get; init; } = Array.Empty<StartPointSpec>();

    public IReadOnlyList<MarkerSpec> Markers { get; init; } = Array.Empty<MarkerSpec>();
    public IReadOnlyList<ObjectSpec> Objects { get; init; } = Array.Empty<ObjectSpec>();

    /// <summary>Animator controllers of the arena's machinery by name, for fields of type AnimatorController.</summary>
    public IReadOnlyDictionary<string, AnimatorSpec> Animators { get; init; } = new Dictionary<string, AnimatorSpec>();

    /// <summary>The cell filled at (x, y, z), or null.</summary>
    public CellPlacement? CellAt(int x, int y, int z) => Cells.FirstOrDefault(c => c.X == x && c.Y == y && c.Z == z);

    /// <summary>Name of the scene object made for a filled cell: template and cell, "Crate_3_1_7".</summary>
    public static string CellObjectName(string template, int x, int y, int z) => $"{template}_{x}_{y}_{z}";

    /// <summary>Name of the scene object made for start point <paramref name="index"/>.</summary>
    public static string StartPointName(int index) => $"StartPosition{index}";

    /// <summary>Name of the object that holds the grid, the start points and the markers.</summary>
    public const string RootName = "Arena";
}

/// <summary>
/// One legend line: a character, the column of templates it stands for (bottom first: the cell it is drawn in,
/// then the cells above), and values for the components of every cell it fills.
/// </summary>
public sealed record LegendEntry(char Symbol, IReadOnlyList<string> Column, IReadOnlyList<FieldAssignment> Values, int Line)
{
    /// <summary>Cells the entry fills, from the one it is drawn in upwards.</summary>
    public int Height => Column.Count;

    /// <summary>How the entry reads in messages: "'#' (OuterWall, OuterWall, Barrier)".</summary>
    public string Describe() => $"'{Symbol}' ({string.Join(", ", Column)})";
}

/// <summary>One "layer y=N" block: its rows as written, row 0 the far row, and the line of each row.</summary>
public sealed record GridLayer(int Y, IReadOnlyList<string> Rows, IReadOnlyList<int> RowLines, int Line);

/// <summary>A filled cell and its template; <see cref="Line"/> is the row that drew it.</summary>
public sealed record CellPlacement(LegendEntry Entry, string Template, int X, int Y, int Z, int Line)
{
    public Vector3 Position => new(X, Y, Z);
    public string ObjectName => ArenaFile.CellObjectName(Template, X, Y, Z);
}

public sealed record StartPointSpec(int Index, Vector3 Position, int Line)
{
    public string ObjectName => ArenaFile.StartPointName(Index);
}

/// <summary>An empty named object at a world position (camera fit markers, way points).</summary>
public sealed record MarkerSpec(string Name, Vector3 Position, int Line);

/// <summary>An "animator Name" block: states, clips and transitions in the engine's animator text.</summary>
public sealed record AnimatorSpec(string Name, AnimatorController Controller, int Line);

/// <summary>A "Component.Field = value" or "Field = value" line.</summary>
public sealed record FieldAssignment(string? Component, string Field, ArenaValue Value, int Line);

/// <summary>A "component Type" line of an object block and the field lines under it.</summary>
public sealed record ComponentSpec(string Type, IReadOnlyList<FieldAssignment> Fields, int Line);

/// <summary>An "object Name [: Template]" block. Position, rotation and scale are local to the parent.</summary>
public sealed record ObjectSpec(
    string Name,
    string? Template,
    string? Parent,
    Vector3? Position,
    Vector3? Rotation,
    Vector3? Scale,
    int? Layer,
    string? Tag,
    bool Active,
    IReadOnlyList<ComponentSpec> Components,
    int Line)
{
    public int ParentLine { get; init; }
}
