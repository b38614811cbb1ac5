using System.Runtime.CompilerServices;

namespace Cellblast.Game;

/// <summary>Waveforms of the synthesizer.</summary>
public enum Wave { Sine, Square, Saw, Triangle }

/// <summary>Oscillator shapes as functions of the phase (in cycles, 0..1). Square and saw are
/// band-limited with a polynomial step correction, so high notes at low sample rates do not alias much.</summary>
public static class Oscillators
{
    const int TableSize = 4096;
    static readonly double[] SineTable = MakeSineTable();

    static double[] MakeSineTable()
    {
        var table = new double[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) table[i] = Math.Sin(2 * Math.PI * i / TableSize);
        return table;
    }

    /// <summary>Sine of a phase in cycles, read from a table with linear interpolation (error below 1e-6);
    /// any phase is allowed, only its fraction counts.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static double Sine(double phase)
    {
        double x = (phase - Math.Floor(phase)) * TableSize;
        int i = (int)x;
        double a = SineTable[i];
        return a + (SineTable[i + 1] - a) * (x - i);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static double Triangle(double phase) => 1 - 4 * Math.Abs(phase - 0.5);

    /// <param name="dt">Phase step per sample (frequency / sample rate).</param>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static double Saw(double phase, double dt) => 2 * phase - 1 - Blep(phase, dt);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static double Square(double phase, double dt, double duty = 0.5)
    {
        double naive = phase < duty ? 1 : -1;
        double shifted = phase - duty;
        if (shifted < 0) shifted += 1;
        return naive + Blep(phase, dt) - Blep(shifted, dt);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static double Sample(Wave wave, double phase, double dt) => wave switch
    {
        Wave.Sine => Sine(phase),
        Wave.Square => Square(phase, dt),
        Wave.Saw => Saw(phase, dt),
        Wave.Triangle => Triangle(phase),
        _ => 0,
    };

    /// <summary>Polynomial band-limited step: the correction around a jump at phase 0.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static double Blep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}

/// <summary>A running oscillator phase.</summary>
public struct Phasor
{
    public double Phase;

    /// <summary>Returns the current phase, then advances by one sample of <paramref name="frequency"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public double Next(double frequency, int sampleRate)
    {
        double current = Phase;
        Phase += frequency / sampleRate;
        Phase -= Math.Floor(Phase);
        return current;
    }
}

/// <summary>Musical pitch helpers.</summary>
public static class Pitch
{
    public static double MidiToHz(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    /// <summary>Exponential glide from <paramref name="from"/> to <paramref name="to"/> Hz, x in 0..1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static double Sweep(double from, double to, double x) => from * Math.Pow(to / from, Math.Clamp(x, 0, 1));
}
