using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// On an arena scene's root object "Arena": what the arena file says about the arena as a whole,
/// for the parts of the game that have no field of their own for it.
/// </summary>
public sealed class ArenaInfo : Component
{
    public string ArenaName = "";

    /// <summary>Place in the build list; -1 for an arena outside it.</summary>
    public int BuildIndex = -1;

    /// <summary>The arena's music track; 0 leaves the music that plays.</summary>
    public int MusicTrackIndex;

    /// <summary>Whole GO points from which the arena can be picked on the menu's road; -1 for none.</summary>
    public int RoadThreshold = -1;

    /// <summary>Ambient light colour for the renderer.</summary>
    public Color Ambient = ArenaFile.DefaultAmbient;

    /// <summary>Cells of the grid along x and along z.</summary>
    public int Width;

    public int Depth;

    /// <summary>The start point objects, index 0 first.</summary>
    public List<SceneObject> StartPoints = new();
}
