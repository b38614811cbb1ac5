using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>A take effect: it plays its burst and removes itself after twice the burst's duration.</summary>
public sealed class TakePowerup_selfdestroy : Component
{
    protected override void Start()
    {
        var burst = GetComponentInChildren<ParticleSystem>();
        Destroy(SceneObject, 2f * (burst?.Duration ?? 1f));
    }
}
