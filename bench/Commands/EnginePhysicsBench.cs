namespace Cellblast.Bench;

/// <summary>Physics half of the engine benchmark; the physics world's own measurement replaces this file.</summary>
public static class EnginePhysicsBench
{
    /// <summary>Fixed physics steps a second of a busy arena, measured over <paramref name="seconds"/> of wall time.</summary>
    public static double MeasurePhysicsStepsPerSecond(double seconds) =>
        throw new NotImplementedException("the physics step measurement is not in this build");
}
