using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The pick-up of a power-up template. Its glows tell a power-up from a disease; the pick-up itself
/// comes with the power-ups.</summary>
public sealed class powerup_onCollision : Component
{
    public SceneObject? PowerUp_glow_good_partSyst;
    public SceneObject? PowerUp_glow_bad_PartSyst;
}
