using System.Runtime.CompilerServices;

namespace Cellblast.Game;

/// <summary>Envelope shapes as functions of time in seconds. All of them start and end at 0, so a clip made
/// from them has no click at either end.</summary>
public static class Envelopes
{
    /// <summary>Attack then a curved decay that reaches exactly 0 after <paramref name="decay"/> seconds.
    /// <paramref name="curve"/> 1 is linear, larger values fall faster at first (percussive).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static double AttackDecay(double t, double attack, double decay, double curve = 3)
    {
        if (t < 0) return 0;
        if (t < attack) return SmoothStep(t / attack);
        double x = (t - attack) / decay;
        return x >= 1 ? 0 : Power(1 - x, curve);
    }

    /// <summary>x to the power p, for x in 0..1; whole powers by multiplication, as envelopes use them per sample.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static double Power(double x, double p) => p switch
    {
        0 => 1,
        1 => x,
        2 => x * x,
        3 => x * x * x,
        4 => x * x * x * x,
        _ => Math.Pow(x, p),
    };

    /// <summary>Classic ADSR: the gate is held for <paramref name="gate"/> seconds, then released.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static double Adsr(double t, double gate, double attack, double decay, double sustain, double release)
    {
        if (t < 0) return 0;
        double held = HeldLevel(Math.Min(t, gate), attack, decay, sustain);
        if (t <= gate) return held;
        double x = (t - gate) / release;
        return x >= 1 ? 0 : held * (1 - x) * (1 - x);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static double HeldLevel(double t, double attack, double decay, double sustain)
    {
        if (t < attack) return SmoothStep(t / attack);
        double x = (t - attack) / decay;
        return x >= 1 ? sustain : sustain + (1 - sustain) * (1 - x) * (1 - x);
    }

    /// <summary>Eases 0..1 with zero slope at both ends.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static double SmoothStep(double x)
    {
        x = Math.Clamp(x, 0, 1);
        return x * x * (3 - 2 * x);
    }
}
