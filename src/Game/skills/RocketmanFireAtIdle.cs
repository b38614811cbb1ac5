using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>The rocketman's small flame, switched on and off by the character's own animations.</summary>
public sealed class RocketmanFireAtIdle : Component
{
    public ParticleSystem? LeftFirePartSyst;

    public void StartLeftFire() => LeftFirePartSyst?.Play();

    public void StopLeftFire() => LeftFirePartSyst?.Stop();
}
