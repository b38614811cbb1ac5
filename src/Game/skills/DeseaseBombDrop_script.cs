using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The bomb-drop disease among a character's children; its timer is set by the disease event.</summary>
public sealed class DeseaseBombDrop_script : Component
{
    /// <summary>Seconds the disease still runs.</summary>
    public float deseaseDropBombTimer;
}
