using System.Numerics;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Makes an interface element swell and shrink gently on real time, so it keeps drawing the eye while
/// the game stands still.</summary>
public sealed class UiPulse : Component
{
    /// <summary>Pulses a second.</summary>
    public float Rate = 1.5f;
    /// <summary>Largest growth, as a part of the normal size.</summary>
    public float Depth = 0.25f;

    protected override void Update()
    {
        float phase = (float)(App.Time.UnscaledTime * Rate % 1.0);
        float s = 1f + Depth * 0.5f * (1f + MathF.Sin(phase * 2f * MathF.PI));
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
