namespace Cellblast.Engine;

/// <summary>Frame and physics time of one app. Game time follows <see cref="TimeScale"/>; unscaled time does not.</summary>
public sealed class GameTime
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private float _timeScale = 1f;

    /// <summary>Fixed physics step length in seconds of game time.</summary>
    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>The longest frame that is simulated in one go; longer frames are cut to this.</summary>
    public float MaximumDeltaTime { get; set; } = 0.25f;

    /// <summary>0 stops game time (physics, game-time waits); unscaled waits go on.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    /// <summary>Game seconds of the current frame; inside physics-step calls, the fixed step.</summary>
    public float DeltaTime => InPhysicsStep ? FixedDeltaTime : FrameDeltaTime;

    public float FrameDeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the app started (at the start of this frame).</summary>
    public double Time { get; private set; }

    public double UnscaledTime { get; private set; }

    /// <summary>Game seconds of physics simulated so far.</summary>
    public double FixedTime { get; internal set; }

    public long FrameCount { get; private set; }
    public long PhysicsStepCount { get; internal set; }
    public bool InPhysicsStep { get; internal set; }

    internal double Accumulator;

    internal void BeginFrame(float realDelta)
    {
        float unscaled = Math.Clamp(realDelta, 0f, MaximumDeltaTime);
        UnscaledDeltaTime = unscaled;
        FrameDeltaTime = unscaled * _timeScale;
        UnscaledTime += unscaled;
        Time += FrameDeltaTime;
        Accumulator += FrameDeltaTime;
        FrameCount++;
    }
}
