using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>
/// Marks a destructible block: fire breaks it, and the arena's power-up manager may leave a power-up where
/// it stood. The blast looks for this component on what its fire hits. For now it holds the block's data;
/// the reaction to a hit (<c>CreatePowerUpAndDestroy</c>) joins it with the blast and the power-up manager.
/// </summary>
public sealed class CreatePowerUpAndDestroy_script : Component
{
    /// <summary>Switched on when the block breaks (a floor piece hidden under it, say); may be none.</summary>
    public SceneObject? ObjectToEnableDownTerrain;
}
