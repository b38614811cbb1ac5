/*
 * Synthesises the clips that belong to characters. Recipes links sound names to drawing methods;
 * laughs and voices pass a vowel and pitches to shared methods, which leave the voice-like sound
 * to Formants.Syllable. Pick-up jingles go through Melody.Play, and the other clips are layered
 * directly from tones and noise. In all of them the layers go into a fresh SoundBuffer first,
 * effects that act on the whole mix follow, and the conversion to a clip comes last.
 */
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Characters: pick-ups, deaths, laughs, voices and the skills' own sounds.</summary>
public static class CharacterSounds
{
    const int Rate = SoundBank.EffectRate;

    public static IEnumerable<SoundRecipe> Recipes()
    {
        yield return new(SoundNames.PickupGood, PickupGood);
        yield return new(SoundNames.PickupBad, PickupBad);
        yield return new(SoundNames.Death1, Death1);
        yield return new(SoundNames.Death2, Death2);
        // After the vowel come the base pitch in Hz, the syllable count, the formant shift, the
        // clip's peak and the limiter drive.
        yield return new(SoundNames.Laugh1, name => Laugh(name, Vowel.A, 230, 5, 1.0, 0.8, 2.5));
        yield return new(SoundNames.Laugh2, name => Laugh(name, Vowel.I, 390, 6, 1.15, 0.5, 1.5));
        yield return new(SoundNames.Laugh3, name => Laugh(name, Vowel.O, 135, 4, 0.9, 0.75, 2.0));
        yield return new(SoundNames.Voice1, name => Voice(name, Vowel.E, 260, 340));
        yield return new(SoundNames.Voice2, name => Voice(name, Vowel.A, 330, 430));
        yield return new(SoundNames.ShieldBreak, ShieldBreak);
        yield return new(SoundNames.SkillRocket, SkillRocket);
        yield return new(SoundNames.SkillTornado, SkillTornado);
        yield return new(SoundNames.SkillStamp, SkillStamp);
        yield return new(SoundNames.SkillPlague, SkillPlague);
    }

    static AudioClip PickupGood(string name)
    {
        var noise = SeededNoise.FromName(name);
        var b = new SoundBuffer(Rate, 0.75);
        (double, double)[] notes = [(84, 0.065), (88, 0.065), (91, 0.065), (96, 0.2)];
        // The notes are MIDI numbers with lengths in seconds: a rising C major chord, 84 to 96,
        // lasting 0.395 s. The second pass adds 12 semitones, doubling the tune an octave higher
        // on a softer wave.
        Melody.Play(b, 0, notes, Wave.Square, 0.3, 1.8);
        Melody.Play(b, 0, notes.Select(n => (n.Item1 + 12, n.Item2)), Wave.Sine, 0.2, 1.8);
        b.Noise(0.18, 0.4, noise, FilterKind.HighPass, 7000, 9000, 0.7, 0.12, 0.05, 2); // sparkle
        b.Echo(0.09, 0.3, 0.5);
        // Filtering after the echo tames the square wave's upper harmonics in the notes and their
        // repeats alike.
        b.LowPass(9000);
        return b.ToClip(name, 0.7);
    }

    static AudioClip PickupBad(string name)
    {
        var b = new SoundBuffer(Rate, 1.05);
        // Play returns the time at which the tune ends, 3 * 0.17 = 0.51 s, so the final note
        // follows without a gap and ends at 1.01 s, within the 1.05 s buffer. Longer notes need a
        // longer buffer.
        double t = Melody.Play(b, 0, [(67, 0.17), (66, 0.17), (65, 0.17)], Wave.Saw, 0.35, 1.1, 1.5);
        // The last note continues the semitone steps, then sags a further half semitone with a
        // wobble.
        b.Tone(t, 0.5, Wave.Saw, Pitch.MidiToHz(64), Pitch.MidiToHz(63.5), 0.35, 0.01, 1.3, 6, 0.02);
        // The bass spans the tune and the last note, hence t + 0.5.
        b.Tone(0, t + 0.5, Wave.Triangle, Pitch.MidiToHz(43), Pitch.MidiToHz(40), 0.3, 0.01, 1.2);
        b.LowPass(2200, 1.2);
        return b.ToClip(name, 0.65);
    }

    /// <summary>A bonk, then a wobbling slide down.</summary>
    static AudioClip Death1(string name)
    {
        var noise = SeededNoise.FromName(name);
        var b = new SoundBuffer(Rate, 1.0);
        b.Tone(0, 0.14, Wave.Sine, 520, 150, 1.0, 0.001, 3);
        b.Noise(0, 0.05, noise, FilterKind.BandPass, 1300, 900, 1.2, 0.7, 0.0005, 3);
        // The slide enters at 0.08 s, under the end of the 0.14 s bonk, so the two run together.
        b.Tone(0.08, 0.85, Wave.Square, 720, 110, 0.3, 0.01, 1.4, 9, 0.035);
        b.LowPass(3200);
        return b.ToClip(name, 0.75);
    }

    /// <summary>A pop, a falling whistle and a small thump on landing.</summary>
    static AudioClip Death2(string name)
    {
        var noise = SeededNoise.FromName(name);
        var b = new SoundBuffer(Rate, 1.05);
        b.Noise(0, 0.08, noise, FilterKind.LowPass, 3000, 600, 0.8, 1.0, 0.0005, 3);
        b.Tone(0, 0.1, Wave.Sine, 300, 600, 0.4, 0.001, 2);
        b.Tone(0.06, 0.75, Wave.Triangle, 1100, 240, 0.6, 0.01, 1.2, 14, 0.02);
        // The whistle ends at 0.06 + 0.75 = 0.81 s, so the thump lands just after it; move both
        // together.
        b.Tone(0.82, 0.18, Wave.Sine, 140, 70, 0.8, 0.002, 3);
        return b.ToClip(name, 0.75);
    }

    /// <summary>"Ha-ha-ha": syllables that fall in pitch, each a little lower and softer than the last.</summary>
    static AudioClip Laugh(string name, Vowel vowel, double hz, int syllables, double formantShift, double peak, double drive)
    {
        var noise = SeededNoise.FromName(name);
        double slot = 0.17;
        // The extra 0.35 s holds the reverb tail. Five syllables give 1.2 s, and the last one ends
        // by about 0.80 s.
        var b = new SoundBuffer(Rate, syllables * slot + 0.35);
        for (int i = 0; i < syllables; i++)
        {
            // Small random shifts in start and pitch keep the syllables from sounding mechanical.
            double start = i * slot + noise.Range(0, 0.015);
            // The base drops 4% per syllable: from 230 Hz, the fifth is centred near 195 Hz before
            // the random shift.
            double pitch = hz * Math.Pow(0.96, i) * noise.Range(0.98, 1.03);
            // Level falls by 0.1 per syllable and would reach 0 at the eleventh, which limits how
            // many this formula can serve.
            double level = 1 - 0.1 * i;
            // A syllable fills 62% of its slot, about 0.105 of 0.17 s; the silence left over
            // separates the "ha"s.
            Formants.Syllable(b, noise, start, slot * 0.62, vowel, pitch * 1.08, pitch * 0.9, level, 0.035, formantShift);
        }
        b.AddReverb(0.12, 0.4, 0.5);
        return b.ToClip(name, peak, drive);
    }

    /// <summary>
    /// One syllable that glides between the two pitches; both recipes pass a higher end than start,
    /// so the voice rises.
    /// </summary>
    static AudioClip Voice(string name, Vowel vowel, double fromHz, double toHz)
    {
        var noise = SeededNoise.FromName(name);
        var b = new SoundBuffer(Rate, 0.5);
        Formants.Syllable(b, noise, 0, 0.34, vowel, fromHz, toHz, 1, 0.05, 1.1);
        b.AddReverb(0.1, 0.4, 0.5);
        return b.ToClip(name, 0.65);
    }

    /// <summary>Glass bursting: a thump, a splash of high noise and many small bright pings.</summary>
    static AudioClip ShieldBreak(string name)
    {
        var noise = SeededNoise.FromName(name);
        var b = new SoundBuffer(Rate, 0.95);
        b.Tone(0, 0.12, Wave.Sine, 320, 120, 0.6, 0.001, 3);
        b.Noise(0, 0.3, noise, FilterKind.HighPass, 3500, 2500, 0.7, 0.8, 0.0005, 3);
        for (int i = 0; i < 16; i++)
        {
            double hz = noise.Range(2500, 7500);
            // The power favours early pings: a draw of 0.5 lands at about 0.11 s. The latest
            // possible ping ends at 0.3 + 0.55 = 0.85 s, inside the buffer.
            double at = Math.Pow(noise.NextDouble(), 1.5) * 0.3;
            b.Tone(at, noise.Range(0.15, 0.55), Wave.Sine, hz, hz * 0.995, noise.Range(0.12, 0.3), 0.0005, 4);
        }
        b.AddReverb(0.2, 0.5, 0.3);
        return b.ToClip(name, 0.75);
    }

    /// <summary>
    /// The noise bands and the saw all sweep upwards, so the rocket seems to gain speed while its
    /// level dies away.
    /// </summary>
    static AudioClip SkillRocket(string name)
    {
        var noise = SeededNoise.FromName(name);
        var b = new SoundBuffer(Rate, 1.8);
        b.Noise(0, 1.75, noise, FilterKind.LowPass, 500, 3500, 0.8, 1.0, 0.12, 1.3);
        b.Noise(0, 1.6, noise, FilterKind.BandPass, 300, 1400, 1.5, 0.4, 0.3, 1.5);
        b.Tone(0, 1.5, Wave.Saw, 70, 190, 0.15, 0.1, 1.5);
        return b.ToClip(name, 0.75);
    }

    /// <summary>A howling whirl: wind noise sweeping up and down in waves, with a low moan under it.</summary>
    static AudioClip SkillTornado(string name)
    {
        var noise = SeededNoise.FromName(name);
        var b = new SoundBuffer(Rate, 2.6);
        // Gusts start 0.6 s apart and last 0.9 s, so neighbours overlap by 0.3 s and the wind
        // never drops out between them; each sweeps a higher band than the one before.
        for (int i = 0; i < 4; i++)
            b.Noise(i * 0.6, 0.9, noise, FilterKind.BandPass, 350 + i * 80, 1500 + i * 150, 3.5, 0.55, 0.25, 1.2);
        b.Tone(0, 2.5, Wave.Sine, 110, 150, 0.12, 0.4, 1.2, 3, 0.05);
        b.LowPass(5000);
        return b.ToClip(name, 0.7);
    }

    /// <summary>The sumo stamp: a deep thump with a short rumble and a clap on top.</summary>
    static AudioClip SkillStamp(string name)
    {
        var noise = SeededNoise.FromName(name);
        var b = new SoundBuffer(Rate, 1.1);
        b.Tone(0, 0.5, Wave.Sine, 120, 38, 0.9, 0.002, 4);
        b.Noise(0, 0.6, noise, FilterKind.LowPass, 900, 180, 0.9, 0.7, 0.002, 3);
        // The clap and a second, lower thump arrive together at 0.3 s, while the first thump is
        // still fading.
        b.Noise(0.3, 0.25, noise, FilterKind.BandPass, 2200, 1200, 1.2, 0.45, 0.001, 5);
        b.Tone(0.3, 0.5, Wave.Sine, 70, 40, 0.5, 0.002, 3);
        return b.ToClip(name, 0.85);
    }

    /// <summary>The plague: a wet hiss with bubbles popping through it.</summary>
    static AudioClip SkillPlague(string name)
    {
        var noise = SeededNoise.FromName(name);
        var b = new SoundBuffer(Rate, 1.6);
        b.Noise(0, 1.5, noise, FilterKind.HighPass, 2500, 1200, 0.8, 0.3, 0.05, 1.5);
        // The remainders scatter the bubble pitches without random draws: the starts run 300, 437,
        // 574, 311 Hz and so on. The last bubble ends at 1.33 s.
        for (int i = 0; i < 9; i++)
            b.Tone(0.05 + i * 0.15, 0.08, Wave.Sine, 300 + (i * 137) % 400, 900 + (i * 211) % 500, 0.35, 0.003, 4);
        b.Echo(0.07, 0.3, 0.3);
        return b.ToClip(name, 0.7);
    }
}
