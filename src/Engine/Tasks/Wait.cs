namespace Cellblast.Engine;

/// <summary>What a timed task can wait for. <c>yield return null</c> waits one frame.</summary>
public abstract class WaitInstruction
{
}

public static class Wait
{
    /// <summary>Seconds of game time (stops while the time scale is 0).</summary>
    public static WaitInstruction Seconds(float seconds) => new WaitSeconds(seconds, false);

    /// <summary>Seconds of real time; goes on while game time is stopped.</summary>
    public static WaitInstruction UnscaledSeconds(float seconds) => new WaitSeconds(seconds, true);

    /// <summary>Resumes after the next frame call.</summary>
    public static WaitInstruction? Frame => null;

    /// <summary>Resumes at the end of the current frame, after late frame calls.</summary>
    public static readonly WaitInstruction EndOfFrame = new WaitEndOfFrame();

    /// <summary>Resumes after the next physics step.</summary>
    public static readonly WaitInstruction PhysicsStep = new WaitPhysicsStep();

    public static WaitInstruction Until(Func<bool> condition) => new WaitCondition(condition, true);
    public static WaitInstruction While(Func<bool> condition) => new WaitCondition(condition, false);
}

internal sealed class WaitSeconds(float seconds, bool unscaled) : WaitInstruction
{
    public readonly float Seconds = seconds;
    public readonly bool Unscaled = unscaled;
}

internal sealed class WaitEndOfFrame : WaitInstruction;

internal sealed class WaitPhysicsStep : WaitInstruction;

internal sealed class WaitCondition(Func<bool> condition, bool until) : WaitInstruction
{
    public bool Done => condition() == until;
}
