using System.Runtime.CompilerServices;

namespace Cellblast.Game;

/// <summary>The voices of the music. Each renders one note (held for <c>gate</c> seconds, then released)
/// as mono samples that start and end at silence, into the start of <c>output</c> (a scratch buffer
/// reused from note to note), and returns how many samples it wrote.</summary>
public static class MusicInstruments
{
    /// <summary>Saw bass with a square sub an octave down and a plucky filter.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Bass(Span<float> output, int rate, double hz, double gate)
    {
        const double release = 0.06;
        int count = Math.Min(output.Length, (int)((gate + release) * rate));
        var filter = new Biquad();
        Phasor saw = new(), sub = new();
        for (int n = 0; n < count; n++)
        {
            double t = (double)n / rate;
            if (n % 16 == 0) filter.Set(FilterKind.LowPass, 220 + 1600 * Math.Exp(-t / 0.09), 1.1, rate);
            double x = Oscillators.Saw(saw.Next(hz, rate), hz / rate) * 0.6
                + Oscillators.Square(sub.Next(hz / 2, rate), hz / 2 / rate) * 0.5;
            output[n] = (float)(filter.Process(x) * Envelopes.Adsr(t, gate, 0.004, 0.12, 0.75, release));
        }
        return count;
    }

    /// <summary>Two detuned saws through a filter that snaps shut: a bright pluck for stabs and arpeggios.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Pluck(Span<float> output, int rate, double hz, double gate, double brightness = 1)
    {
        const double release = 0.09;
        int count = Math.Min(output.Length, (int)((gate + release) * rate));
        var filter = new Biquad();
        Phasor a = new(), b = new();
        double hzA = hz * 1.004, hzB = hz * 0.996;
        for (int n = 0; n < count; n++)
        {
            double t = (double)n / rate;
            if (n % 16 == 0) filter.Set(FilterKind.LowPass, 500 + 4200 * brightness * Math.Exp(-t / 0.11), 0.9, rate);
            double x = Oscillators.Saw(a.Next(hzA, rate), hzA / rate) + Oscillators.Saw(b.Next(hzB, rate), hzB / rate);
            output[n] = (float)(filter.Process(x) * 0.5 * Envelopes.Adsr(t, gate, 0.003, 0.18, 0.35, release));
        }
        return count;
    }

    /// <summary>Three detuned saws, slow to swell and fade, softly filtered.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Pad(Span<float> output, int rate, double hz, double gate)
    {
        const double release = 0.35;
        int count = Math.Min(output.Length, (int)((gate + release) * rate));
        var filter = Biquad.Create(FilterKind.LowPass, 1700, 0.7, rate);
        Phasor a = new(), b = new(), c = new();
        double hzA = hz * 0.994, hzC = hz * 1.006;
        for (int n = 0; n < count; n++)
        {
            double t = (double)n / rate;
            double x = Oscillators.Saw(a.Next(hzA, rate), hzA / rate) + Oscillators.Saw(b.Next(hz, rate), hz / rate)
                + Oscillators.Saw(c.Next(hzC, rate), hzC / rate);
            output[n] = (float)(filter.Process(x) / 3 * Envelopes.Adsr(t, gate, 0.12, 0.3, 0.8, release));
        }
        return count;
    }

    /// <summary>The melody voice, with vibrato that grows in on longer notes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Lead(Span<float> output, int rate, Wave wave, double hz, double gate)
    {
        const double release = 0.07;
        int count = Math.Min(output.Length, (int)((gate + release) * rate));
        var filter = Biquad.Create(FilterKind.LowPass, 4800, 0.7, rate);
        var phasor = new Phasor();
        for (int n = 0; n < count; n++)
        {
            double t = (double)n / rate;
            double vibrato = 1 + 0.006 * Envelopes.SmoothStep((t - 0.12) / 0.2) * Oscillators.Sine(5.5 * t);
            double f = hz * vibrato;
            double x = Oscillators.Sample(wave, phasor.Next(f, rate), f / rate);
            output[n] = (float)(filter.Process(x) * Envelopes.Adsr(t, gate, 0.008, 0.1, 0.7, release));
        }
        return count;
    }

    /// <summary>A frequency-modulated bell: bright at the strike, mellowing as it rings.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static int Bell(Span<float> output, int rate, double hz, double gate)
    {
        double length = Math.Max(gate, 0.25) + 0.5;
        int count = Math.Min(output.Length, (int)(length * rate));
        Phasor carrier = new(), modulator = new();
        double brightness = 2.6, fall = Math.Exp(-1.0 / (0.15 * rate)); // the strike's brightness dies away
        for (int n = 0; n < count; n++)
        {
            double t = (double)n / rate;
            double mod = Oscillators.Sine(modulator.Next(hz * 3.5, rate)) * (0.4 + brightness);
            brightness *= fall;
            double phase = carrier.Next(hz, rate) + mod / (2 * Math.PI);
            output[n] = (float)(Oscillators.Sine(phase) * Envelopes.AttackDecay(t, 0.002, length - 0.002, 3));
        }
        return count;
    }
}
