using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The slow-motion disease among a character's children; its timer is set by the disease event.</summary>
public sealed class DeseaseSlowmo_script : Component
{
    /// <summary>Seconds the disease still runs.</summary>
    public float deseaseSlowMoTimer;
}
