/*
 * Synthesises the clips for bombs, from placing and ticking to blasts and broken blocks. Recipes
 * ties a sound name to a drawing method, and lambdas let one method serve several variants by
 * passing a different pitch, length or pop count. A drawing method fills a new SoundBuffer with
 * overlapping layers, usually a falling tone for weight and filtered noise for texture, applies
 * echo or reverb last, and converts it to a clip. Since noise is seeded from the name, variants
 * with equal settings would still differ in their noise.
 */
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Bombs, fuses, blasts and the things blasts break.</summary>
public static class BombSounds
{
    const int Rate = SoundBank.EffectRate;

    public static IEnumerable<SoundRecipe> Recipes()
    {
        yield return new(SoundNames.BombPlace, BombPlace);
        // Ticks climb in pitch as the fuse runs down; the last second ticks twice.
        yield return new(SoundNames.FuseTick3, name => FuseTick(name, 900, false));
        // The number in the name counts down while the pitch climbs by about 1.22 times per step:
        // 900, 1100, 1350, 1650 Hz.
        yield return new(SoundNames.FuseTick2, name => FuseTick(name, 1100, false));
        yield return new(SoundNames.FuseTick1, name => FuseTick(name, 1350, false));
        yield return new(SoundNames.FuseTick0, name => FuseTick(name, 1650, true));
        yield return new(SoundNames.BlastStart, BlastStart);
        yield return new(SoundNames.BlastStartAtomic, BlastStartAtomic);
        // Length and pop count vary together, giving roughly 37, 33 and 40 pops per second.
        yield return new(SoundNames.BlastCrackle1, name => BlastCrackle(name, 0.7, 26));
        yield return new(SoundNames.BlastCrackle2, name => BlastCrackle(name, 0.6, 20));
        yield return new(SoundNames.BlastCrackle3, name => BlastCrackle(name, 0.8, 32));
        yield return new(SoundNames.BombKick1, name => Kick(name, 1.0));
        yield return new(SoundNames.BombKick2, name => Kick(name, 0.82));
        yield return new(SoundNames.BombThrow, Throw);
        yield return new(SoundNames.BlockHit, BlockHit);
        yield return new(SoundNames.BlockCrack, BlockCrack);
    }

    /// <summary>
    /// A falling thud carries the weight, while the very short triangle tone and noise burst mark
    /// the moment of contact.
    /// </summary>
    static AudioClip BombPlace(string name)
    {
        var noise = SeededNoise.FromName(name);
        var b = new SoundBuffer(Rate, 0.32);
        b.Tone(0, 0.28, Wave.Sine, 190, 70, 1.0, 0.002, 4);
        b.Tone(0, 0.05, Wave.Triangle, 950, 520, 0.25, 0.001, 3);
        b.Noise(0, 0.07, noise, FilterKind.LowPass, 1600, 300, 0.8, 0.6, 0.001, 3);
        return b.ToClip(name, 0.7);
    }

    static AudioClip FuseTick(string name, double hz, bool twice)
    {
        var noise = SeededNoise.FromName(name);
        // A tick lasts 0.09 s, so the second, at 0.11 s, starts after the first has ended and is
        // over by 0.20 s, inside the 0.24 s buffer.
        var b = new SoundBuffer(Rate, twice ? 0.24 : 0.14);
        foreach (double at in twice ? new[] { 0.0, 0.11 } : [0.0])
        {
            b.Tone(at, 0.09, Wave.Sine, hz, hz * 0.97, 1.0, 0.001, 6);
            // A quieter partial about an octave up, slightly off the exact double, brightens the
            // tick.
            b.Tone(at, 0.05, Wave.Triangle, hz * 2.01, hz * 2, 0.25, 0.001, 6);
            b.Noise(at, 0.025, noise, FilterKind.BandPass, 3200, 2800, 3, 0.9, 0.0005, 4);
        }
        b.Noise(0, b.Seconds - 0.01, noise, FilterKind.HighPass, 6000, 7000, 0.7, 0.05, 0.01, 1.5); // fuse hiss
        return b.ToClip(name, 0.65);
    }

    /// <summary>
    /// Four layers share the blast: a sinking bass tone, a wide noise burst that darkens, a short
    /// crack at the front and a low rumble that outlasts them.
    /// </summary>
    static AudioClip BlastStart(string name)
    {
        var noise = SeededNoise.FromName(name);
        var b = new SoundBuffer(Rate, 2.2);
        b.Tone(0, 1.4, Wave.Sine, 95, 32, 1.0, 0.003, 2.5);
        b.Noise(0, 1.6, noise, FilterKind.LowPass, 4500, 150, 0.8, 1.3, 0.002, 3.5);
        b.Noise(0, 0.14, noise, FilterKind.BandPass, 2600, 900, 0.9, 0.9, 0.001, 2);
        b.Noise(0.02, 2.0, noise, FilterKind.LowPass, 320, 80, 0.9, 0.7, 0.05, 1.6);
        b.AddReverb(0.25, 0.7, 0.5);
        // The last argument is the limiter drive. With the default knee of 0.6 in Dynamics, a
        // sample at half the raw peak becomes 1.0 and is bent to about 0.90, so the body of the
        // blast stays loud beside its peak.
        return b.ToClip(name, 0.9, 2.0);
    }

    /// <summary>
    /// Deeper and longer than BlastStart: the bass sinks from 75 to 22 Hz over 3 s, and a quiet saw
    /// adds harmonics above it.
    /// </summary>
    static AudioClip BlastStartAtomic(string name)
    {
        var noise = SeededNoise.FromName(name);
        var b = new SoundBuffer(Rate, 3.8);
        b.Tone(0, 3.0, Wave.Sine, 75, 22, 1.0, 0.004, 2);
        b.Tone(0, 2.2, Wave.Saw, 58, 30, 0.15, 0.01, 2);
        b.Noise(0, 3.4, noise, FilterKind.LowPass, 6000, 90, 0.7, 1.4, 0.002, 2.2);
        b.Noise(0, 0.2, noise, FilterKind.BandPass, 2200, 600, 0.8, 1.0, 0.001, 2);
        b.Noise(0.25, 2.6, noise, FilterKind.BandPass, 250, 1800, 1.2, 0.35, 1.0, 2);  // rising roar
        b.Noise(0.05, 3.6, noise, FilterKind.LowPass, 260, 60, 0.9, 0.8, 0.2, 1.3);    // long rumble
        // Echo comes before reverb so that the repeats get reverb as well. The first repeat has
        // 0.35 * 0.5 = 0.175 of the original level, the second about 0.06.
        b.Echo(0.33, 0.35, 0.5);
        b.AddReverb(0.35, 0.85, 0.5);
        return b.ToClip(name, 0.95, 2.0);
    }

    /// <summary>Fire spreading: a bed of hiss with sparse, random crackling pops that thin out.</summary>
    static AudioClip BlastCrackle(string name, double seconds, int pops)
    {
        var noise = SeededNoise.FromName(name);
        var b = new SoundBuffer(Rate, seconds);
        b.Noise(0, seconds, noise, FilterKind.BandPass, 900, 380, 0.7, 0.6, 0.04, 1.6);
        b.Noise(0, seconds * 0.6, noise, FilterKind.LowPass, 700, 200, 0.7, 0.35, 0.01, 2);
        for (int i = 0; i < pops; i++)
        {
            // The power crowds pops towards the start: a draw of 0.5 gives 0.29, or 0.19 s in a
            // 0.7 s clip. The 0.05 s margin leaves room for the longest pop, 0.018 s.
            double at = Math.Pow(noise.NextDouble(), 1.8) * (seconds - 0.05);
            double hz = noise.Range(1400, 6000);
            b.Noise(at, noise.Range(0.004, 0.018), noise, FilterKind.BandPass, hz, hz * 0.7, 2, noise.Range(0.4, 1.0), 0.0005, 3);
        }
        return b.ToClip(name, 0.6, 2.0);
    }

    /// <summary>
    /// The pitch factor scales the body, click and slap together; 0.82 turns the 270 Hz start into
    /// about 221 Hz. The trailing swish keeps its own range in both variants.
    /// </summary>
    static AudioClip Kick(string name, double pitch)
    {
        var noise = SeededNoise.FromName(name);
        var b = new SoundBuffer(Rate, 0.25);
        b.Tone(0, 0.13, Wave.Sine, 270 * pitch, 110 * pitch, 1.0, 0.001, 4);
        b.Tone(0, 0.05, Wave.Triangle, 620 * pitch, 300 * pitch, 0.35, 0.001, 3);
        b.Noise(0, 0.045, noise, FilterKind.BandPass, 1900 * pitch, 1200 * pitch, 1.2, 0.9, 0.0005, 3);
        b.Noise(0.02, 0.2, noise, FilterKind.BandPass, 700, 1500, 1.5, 0.12, 0.05, 2);
        return b.ToClip(name, 0.75);
    }

    /// <summary>
    /// The noise takes 0.2 s to swell while its band climbs, which makes a whoosh and not a hit.
    /// </summary>
    static AudioClip Throw(string name)
    {
        var noise = SeededNoise.FromName(name);
        var b = new SoundBuffer(Rate, 0.5);
        b.Noise(0, 0.48, noise, FilterKind.BandPass, 350, 1700, 2.2, 1.0, 0.2, 1.8);
        b.Tone(0, 0.16, Wave.Sine, 180, 360, 0.2, 0.02, 2);
        return b.ToClip(name, 0.6);
    }

    static AudioClip BlockHit(string name)
    {
        var noise = SeededNoise.FromName(name);
        var b = new SoundBuffer(Rate, 0.3);
        b.Tone(0, 0.18, Wave.Sine, 160, 90, 1.0, 0.001, 3);
        b.Noise(0, 0.12, noise, FilterKind.BandPass, 1200, 500, 1.0, 0.9, 0.0005, 3);
        b.Tone(0, 0.25, Wave.Triangle, 430, 420, 0.12, 0.001, 5);
        return b.ToClip(name, 0.65);
    }

    /// <summary>Stone breaking: a thud, a grinding rasp and falling bits.</summary>
    static AudioClip BlockCrack(string name)
    {
        var noise = SeededNoise.FromName(name);
        var b = new SoundBuffer(Rate, 0.8);
        b.Tone(0, 0.2, Wave.Sine, 130, 60, 0.9, 0.001, 3);
        b.Noise(0, 0.35, noise, FilterKind.BandPass, 1100, 300, 1.3, 1.0, 0.001, 2.5);
        for (int i = 0; i < 14; i++)
        {
            // Bits start between 0.05 and 0.70 s and last at most 0.03 s, so the last one ends
            // before the 0.8 s buffer does.
            double at = 0.05 + noise.NextDouble() * 0.65;
            double hz = noise.Range(700, 3500);
            b.Noise(at, noise.Range(0.01, 0.03), noise, FilterKind.BandPass, hz, hz * 0.8, 3, noise.Range(0.2, 0.6), 0.0005, 3);
        }
        return b.ToClip(name, 0.7);
    }
}
