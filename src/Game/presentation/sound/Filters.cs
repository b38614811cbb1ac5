/*
 * Provides two small filters that process one sample per call and remember the past in their
 * fields. Set the cutoff first, then feed samples in order. Both are mutable structs, so a copy
 * carries on with separate state.
 */
using System.Runtime.CompilerServices;

namespace Cellblast.Game;

/// <summary>One-pole smoothing filter; the high-pass is the input minus the low-pass.</summary>
public struct OnePole
{
    double coefficient;
    double state;

    public void SetCutoff(double hz, int sampleRate) => coefficient = 1 - Math.Exp(-2 * Math.PI * hz / sampleRate);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public double LowPass(double x) => state += coefficient * (x - state);

    /// <summary>
    /// This advances the same state as LowPass, so call only one of them per sample.
    /// </summary>
    public double HighPass(double x) => x - LowPass(x);
}

public enum FilterKind { LowPass, HighPass, BandPass }

/// <summary>Second-order filter (the common cookbook forms), transposed direct form II.
/// The cutoff may change every sample for sweeps.</summary>
public struct Biquad
{
    double b0, b1, b2, a1, a2;
    /// <summary>
    /// Set leaves this memory alone, which lets a sweep change the cutoff without restarting the
    /// filter.
    /// </summary>
    double z1, z2;

    public static Biquad Create(FilterKind kind, double hz, double q, int sampleRate)
    {
        var filter = new Biquad();
        filter.Set(kind, hz, q, sampleRate);
        return filter;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Set(FilterKind kind, double hz, double q, int sampleRate)
    {
        // The clamp keeps the cutoff below half the sample rate, at most 21600 Hz for 48000; q
        // must not be 0.
        double w = 2 * Math.PI * Math.Clamp(hz, 10, sampleRate * 0.45) / sampleRate;
        double cos = Math.Cos(w);
        double alpha = Math.Sin(w) / (2 * q);
        double a0 = 1 + alpha;
        switch (kind)
        {
            case FilterKind.LowPass:
                b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = (1 - cos) / 2;
                break;
            case FilterKind.HighPass:
                b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = (1 + cos) / 2;
                break;
            default: // band-pass, 0 dB peak gain
                b0 = alpha; b1 = 0; b2 = -alpha;
                break;
        }
        b0 /= a0; b1 /= a0; b2 /= a0;
        a1 = -2 * cos / a0;
        a2 = (1 - alpha) / a0;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public double Process(double x)
    {
        double y = b0 * x + z1;
        // Uses the old z2, so it must run before the next line.
        z1 = b1 * x - a1 * y + z2;
        z2 = b2 * x - a2 * y;
        return y;
    }
}
