using System.Runtime.CompilerServices;

namespace Cellblast.Game;

public enum Vowel { A, E, I, O, U }

/// <summary>A small voice synthesizer: a buzzing pitched source and breath noise through three vowel
/// resonances. Enough for cartoon laughs, cheers and cries.</summary>
public static class Formants
{
    static (double F1, double F2, double F3) Of(Vowel vowel) => vowel switch
    {
        Vowel.A => (800, 1200, 2600),
        Vowel.E => (500, 1800, 2600),
        Vowel.I => (300, 2300, 3000),
        Vowel.O => (450, 800, 2600),
        _ => (325, 700, 2500),
    };

    /// <summary>One syllable: <paramref name="breath"/> seconds of "h" breath leading into the voiced vowel,
    /// whose pitch glides from <paramref name="fromHz"/> to <paramref name="toHz"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Syllable(SoundBuffer buffer, SeededNoise noise, double start, double length, Vowel vowel,
        double fromHz, double toHz, double amplitude, double breath = 0.03, double formantShift = 1)
    {
        var (f1, f2, f3) = Of(vowel);
        int rate = buffer.SampleRate;
        var r1 = Biquad.Create(FilterKind.BandPass, f1 * formantShift, 6, rate);
        var r2 = Biquad.Create(FilterKind.BandPass, f2 * formantShift, 10, rate);
        var r3 = Biquad.Create(FilterKind.BandPass, f3 * formantShift, 14, rate);
        var phasor = new Phasor();
        int first = (int)(start * rate);
        int count = (int)((length + breath) * rate);
        for (int n = 0; n < count && first + n < buffer.Data.Length; n++)
        {
            double t = (double)n / rate;
            double voicedT = t - breath;
            double hz = Pitch.Sweep(fromHz, toHz, voicedT / length) * (1 + 0.012 * Math.Sin(2 * Math.PI * 5.5 * t));
            double phase = phasor.Next(hz, rate);
            double voiced = Oscillators.Saw(phase, hz / rate) * Envelopes.AttackDecay(voicedT, 0.012, length - 0.012, 1.4);
            double breathLevel = Envelopes.AttackDecay(t, breath * 0.6, breath + length * 0.3, 2) * 0.5;
            double source = voiced + noise.White() * breathLevel;
            double shaped = r1.Process(source) + 0.6 * r2.Process(source) + 0.3 * r3.Process(source);
            buffer.Data[first + n] += (float)(shaped * amplitude);
        }
    }
}
