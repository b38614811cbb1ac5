using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>An ice cell. The ice-crack event reaches it on every phone; cracking comes with the ice terrain.</summary>
public sealed class TerrainIceScript : Component
{
    /// <summary>How often the crack event has reached this cell.</summary>
    public int CracksReceived;

    public void OnCrackRecive() => CracksReceived++;
}
