/*
 * Synthesises five arena clips in code. Recipes pairs a sound name with the method that draws it;
 * that method layers tones and filtered noise into its own SoundBuffer, adds any reverb, and turns
 * the result into a one-shot or a looping clip. Noise is seeded from the clip's name, and a method
 * takes its random values in sequence, so adding or moving a draw changes the ones after it. The
 * methods share nothing but Rate.
 */
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Arena machinery and celebrations.</summary>
public static class ArenaSounds
{
    const int Rate = SoundBank.EffectRate;

    public static IEnumerable<SoundRecipe> Recipes()
    {
        yield return new(SoundNames.Fireworks, Fireworks);
        yield return new(SoundNames.ArenaShow, ArenaShow);
        yield return new(SoundNames.FireLoop, FireLoop);
        yield return new(SoundNames.Alarm, Alarm);
        yield return new(SoundNames.DoorClose, DoorClose);
    }

    /// <summary>A whistling rocket, then three bursts that crackle as they fade.</summary>
    static AudioClip Fireworks(string name)
    {
        var noise = SeededNoise.FromName(name);
        var b = new SoundBuffer(Rate, 2.6);
        b.Tone(0, 0.55, Wave.Sine, 700, 2600, 0.25, 0.05, 1.2);
        b.Noise(0, 0.55, noise, FilterKind.HighPass, 3000, 5000, 0.7, 0.15, 0.1, 1);
        // The first burst starts as the 0.55 s rocket ends. The latest crackle can end at 1.3 +
        // 0.1 + 0.8 + 0.01 = 2.21 s, which leaves the rest of the 2.6 s for the reverb.
        foreach (double at in new[] { 0.55, 0.95, 1.3 })
        {
            b.Noise(at, 0.6, noise, FilterKind.LowPass, 3500, 250, 0.8, 1.0, 0.001, 3);
            b.Tone(at, 0.3, Wave.Sine, 110, 45, 0.7, 0.002, 3);
            for (int i = 0; i < 10; i++)
            {
                double hz = noise.Range(2500, 7000);
                b.Noise(at + 0.1 + noise.NextDouble() * 0.8, 0.01, noise, FilterKind.BandPass, hz, hz, 2.5, 0.4, 0.0005, 3);
            }
        }
        b.AddReverb(0.3, 0.8, 0.5);
        return b.ToClip(name, 0.8, 2.0);
    }

    /// <summary>A long airy sweep for the arena's fly-in.</summary>
    static AudioClip ArenaShow(string name)
    {
        var noise = SeededNoise.FromName(name);
        var b = new SoundBuffer(Rate, 2.5);
        b.Noise(0, 2.4, noise, FilterKind.BandPass, 250, 1600, 1.5, 1.0, 1.0, 1.5);
        b.Tone(0, 2.3, Wave.Sine, 220, 440, 0.12, 0.9, 1.5, 3, 0.01);
        b.AddReverb(0.25, 0.7, 0.5);
        return b.ToClip(name, 0.6);
    }

    /// <summary>A steady roaring fire with crackles, made to loop.</summary>
    static AudioClip FireLoop(string name)
    {
        var noise = SeededNoise.FromName(name);
        // The buffer holds 3.4 s: the loop plus 0.4 s of extra sound for ToLoopClip to blend
        // across the seam.
        const double loop = 3.0, crossfade = 0.4;
        var b = new SoundBuffer(Rate, loop + crossfade);
        b.Noise(0, b.Seconds, noise, FilterKind.LowPass, 450, 450, 0.8, 1.0, 0.001, 0);
        b.Noise(0, b.Seconds, noise, FilterKind.BandPass, 1200, 1200, 0.8, 0.25, 0.001, 0);
        for (int i = 0; i < 60; i++)
        {
            double hz = noise.Range(1500, 6000);
            // Starting at least 0.03 s before the end keeps the longest crackle, 0.02 s, inside
            // the buffer.
            b.Noise(noise.NextDouble() * (b.Seconds - 0.03), noise.Range(0.004, 0.02), noise, FilterKind.BandPass, hz, hz * 0.7, 2, noise.Range(0.3, 0.9), 0.0005, 3);
        }
        return b.ToLoopClip(name, 0.5, crossfade);
    }

    /// <summary>A siren: the pitch swings twice per loop, and the loop holds a whole number of cycles
    /// of the carrier, so it repeats without a seam.</summary>
    static AudioClip Alarm(string name)
    {
        // The pitch runs from 590 to 910 Hz. Its swings cancel over the loop, leaving 750 * 1.6 =
        // 1200 whole cycles; changing the loop or the centre must keep that product whole.
        const double loop = 1.6, centre = 750, swing = 160;
        const double crossfade = 0.05;
        var b = new SoundBuffer(Rate, loop + crossfade);
        // With a moving pitch the phase has to be carried from sample to sample; the filter keeps
        // state too, so one of each serves the whole clip.
        var phasor = new Phasor();
        var filter = Biquad.Create(FilterKind.LowPass, 2500, 0.8, Rate);
        for (int i = 0; i < b.Data.Length; i++)
        {
            double t = (double)i / Rate;
            double hz = centre + swing * Math.Sin(2 * Math.PI * 2 * t / loop);
            double phase = phasor.Next(hz, Rate);
            b.Data[i] = (float)filter.Process(Oscillators.Square(phase, hz / Rate) * 0.5 + Oscillators.Sine(phase) * 0.5);
        }
        return b.ToLoopClip(name, 0.35, crossfade);
    }

    static AudioClip DoorClose(string name)
    {
        var noise = SeededNoise.FromName(name);
        var b = new SoundBuffer(Rate, 0.9);
        b.Tone(0, 0.35, Wave.Sine, 120, 55, 1.0, 0.002, 3);
        b.Noise(0, 0.2, noise, FilterKind.LowPass, 900, 300, 0.8, 0.8, 0.001, 3);
        // Three partials at about 1 : 1.6 : 2.5 ring like struck metal, not like a musical note;
        // the higher ones are quieter and shorter.
        b.Tone(0.01, 0.8, Wave.Sine, 410, 405, 0.18, 0.001, 4);
        b.Tone(0.01, 0.6, Wave.Sine, 655, 650, 0.12, 0.001, 4);
        b.Tone(0.01, 0.45, Wave.Sine, 1033, 1030, 0.08, 0.001, 4);
        return b.ToClip(name, 0.75);
    }
}
