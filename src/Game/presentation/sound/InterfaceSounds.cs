/*
 * Synthesizes the short interface effects from tones and filtered noise. Recipes pairs each sound
 * name with the function that renders it. Every renderer takes the same path: create a SoundBuffer
 * of fixed length, layer tones, noise or Melody calls into it at times given in seconds, filter or
 * echo the sum where wanted, and finish with ToClip. The renderers share only the sample rate, so
 * none depends on another having run. When a time changes, check that start plus length still fits
 * the buffer's length.
 */
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Menus, buttons, the round's countdown and its results.</summary>
public static class InterfaceSounds
{
    const int Rate = SoundBank.EffectRate;

    /// <summary>
    /// Hands out functions, not clips, so enumerating this renders no audio. Click takes two
    /// pitches besides the name, hence the lambdas that bind them.
    /// </summary>
    public static IEnumerable<SoundRecipe> Recipes()
    {
        yield return new(SoundNames.CountdownTick, CountdownTick);
        yield return new(SoundNames.StartSignal, StartSignal);
        yield return new(SoundNames.CameraTurn, CameraTurn);
        yield return new(SoundNames.Click, name => Click(name, 1800, 1200));
        yield return new(SoundNames.Click2, name => Click(name, 1250, 900));
        yield return new(SoundNames.Message, Message);
        yield return new(SoundNames.SkillPopUp, SkillPopUp);
        yield return new(SoundNames.SkillPressed, SkillPressed);
        yield return new(SoundNames.NoMoney, NoMoney);
        yield return new(SoundNames.ShelfPop, ShelfPop);
        yield return new(SoundNames.ResultScore, ResultScore);
        yield return new(SoundNames.ResultWin, ResultWin);
        yield return new(SoundNames.ResultNothing, ResultNothing);
    }

    static AudioClip CountdownTick(string name)
    {
        var b = new SoundBuffer(Rate, 0.2);
        b.Tone(0, 0.16, Wave.Square, 880, 880, 0.35, 0.002, 2);
        // The sine doubles the square's 880 Hz fundamental, giving the tick body that remains when
        // the low-pass dulls the square's upper harmonics.
        b.Tone(0, 0.16, Wave.Sine, 880, 880, 0.5, 0.002, 2);
        b.LowPass(5000);
        return b.ToClip(name, 0.6);
    }

    /// <summary>A quick upward call, then a bright held major chord.</summary>
    static AudioClip StartSignal(string name)
    {
        var b = new SoundBuffer(Rate, 0.95);
        b.Tone(0, 0.09, Wave.Square, 440, 880, 0.3, 0.002, 1);
        // The call climbs one octave to 880 Hz, which is MIDI 81, the chord's lowest note here, so
        // it lands in key. Starting at 0.08 s, just before the call ends at 0.09 s, avoids a gap.
        // The chord stops at 0.88 s of 0.95 s.
        Melody.Chord(b, 0.08, 0.8, [81, 85, 88, 93], Wave.Square, 0.16, 0.01, 1.6, 0.006);
        Melody.Chord(b, 0.08, 0.8, [69, 81], Wave.Sine, 0.3, 0.01, 1.6);
        b.LowPass(6500);
        b.AddReverb(0.15, 0.5, 0.4);
        return b.ToClip(name, 0.75);
    }

    static AudioClip CameraTurn(string name)
    {
        var noise = SeededNoise.FromName(name);
        var b = new SoundBuffer(Rate, 0.32);
        // The noise band climbs two octaves, 600 to 2400 Hz, which makes the whoosh; the quiet
        // sine below rises with it and is gone about halfway through.
        b.Noise(0, 0.3, noise, FilterKind.BandPass, 600, 2400, 1.6, 1.0, 0.11, 2);
        b.Tone(0, 0.16, Wave.Sine, 320, 520, 0.12, 0.02, 2);
        return b.ToClip(name, 0.5);
    }

    /// <summary>
    /// Shared by both button clicks. They differ in the pitch fall passed in and in the noise,
    /// which is seeded from the clip's name.
    /// </summary>
    static AudioClip Click(string name, double fromHz, double toHz)
    {
        var noise = SeededNoise.FromName(name);
        var b = new SoundBuffer(Rate, 0.06);
        b.Tone(0, 0.04, Wave.Sine, fromHz, toHz, 1.0, 0.0005, 5);
        b.Noise(0, 0.012, noise, FilterKind.BandPass, 4200, 3500, 1.5, 0.6, 0.0003, 3);
        return b.ToClip(name, 0.5);
    }

    /// <summary>A bubbly pop followed by a two-note bell.</summary>
    static AudioClip Message(string name)
    {
        var b = new SoundBuffer(Rate, 0.7);
        b.Tone(0, 0.12, Wave.Sine, 450, 1500, 0.6, 0.003, 1.5);
        b.Tone(0.07, 0.45, Wave.Sine, 1568, 1568, 0.5, 0.002, 3);
        b.Tone(0.07, 0.25, Wave.Sine, 3136, 3136, 0.12, 0.002, 4);
        // 2349 Hz is a fifth above 1568 Hz. This note ends last, at 0.55 s, which leaves 0.15 s of
        // the buffer for the echo to fade.
        b.Tone(0.15, 0.4, Wave.Sine, 2349, 2349, 0.35, 0.002, 3);
        b.Echo(0.12, 0.25, 0.5);
        return b.ToClip(name, 0.65);
    }

    static AudioClip SkillPopUp(string name)
    {
        var b = new SoundBuffer(Rate, 0.4);
        b.Tone(0, 0.15, Wave.Triangle, 600, 1200, 0.6, 0.003, 1.5);
        // Enters at 0.1 s on the pitch the glide reaches at 0.15 s, so the rise melts into a held
        // note; 1800 Hz adds a fifth above.
        b.Tone(0.1, 0.28, Wave.Sine, 1200, 1200, 0.5, 0.002, 3);
        b.Tone(0.1, 0.2, Wave.Sine, 1800, 1800, 0.15, 0.002, 3);
        return b.ToClip(name, 0.55);
    }

    static AudioClip SkillPressed(string name)
    {
        var noise = SeededNoise.FromName(name);
        var b = new SoundBuffer(Rate, 0.2);
        b.Tone(0, 0.12, Wave.Square, 420, 200, 0.4, 0.001, 3);
        // Runs an octave below the square throughout, 210 to 100 Hz against 420 to 200 Hz, to give
        // the press weight.
        b.Tone(0, 0.15, Wave.Sine, 210, 100, 0.7, 0.001, 3);
        b.Noise(0, 0.04, noise, FilterKind.BandPass, 2500, 1500, 1.2, 0.5, 0.0005, 3);
        b.LowPass(4000);
        return b.ToClip(name, 0.55);
    }

    /// <summary>Two low buzzes: "no".</summary>
    static AudioClip NoMoney(string name)
    {
        var b = new SoundBuffer(Rate, 0.45);
        b.Tone(0, 0.17, Wave.Square, 170, 165, 0.5, 0.004, 0.8);
        // The first buzz ends at 0.17 s, so 0.05 s of silence keeps the two apart.
        b.Tone(0.22, 0.2, Wave.Square, 150, 140, 0.5, 0.004, 0.8);
        b.LowPass(1600);
        return b.ToClip(name, 0.4);
    }

    static AudioClip ShelfPop(string name)
    {
        var b = new SoundBuffer(Rate, 0.45);
        b.Tone(0, 0.07, Wave.Square, 988, 988, 0.3, 0.001, 1);
        // Starts exactly when the first note ends and sits a fourth above it.
        b.Tone(0.07, 0.35, Wave.Square, 1319, 1319, 0.3, 0.001, 2.5);
        b.LowPass(7000);
        return b.ToClip(name, 0.45);
    }

    static AudioClip ResultScore(string name)
    {
        var b = new SoundBuffer(Rate, 1.1);
        // Play returns 0.24, the sum of the two slots, and the chord starts there. Each note rings
        // 1.2 times its slot, so the second overlaps the chord by 0.024 s.
        double t = Melody.Play(b, 0, [(79, 0.12), (84, 0.12)], Wave.Square, 0.2, 1.2);
        Melody.Chord(b, t, 0.8, [84, 88, 91], Wave.Triangle, 0.35, 0.01, 2, 0.006);
        b.LowPass(7000);
        b.AddReverb(0.15, 0.5, 0.4);
        return b.ToClip(name, 0.7);
    }

    /// <summary>A fanfare: a rising run and a long shimmering chord.</summary>
    static AudioClip ResultWin(string name)
    {
        var b = new SoundBuffer(Rate, 2.0);
        (double, double)[] run = [(72, 0.11), (76, 0.11), (79, 0.11), (84, 0.22), (79, 0.11)];
        double t = Melody.Play(b, 0, run, Wave.Square, 0.22, 1.1);
        // Doubles the run 12 semitones lower. The slots are the same, so the end time would be
        // too, and the result is ignored. That time is 0.66 s, and chords of 1.2 s end at 1.86 s
        // of 2.0 s.
        Melody.Play(b, 0, run.Select(n => (n.Item1 - 12, n.Item2)), Wave.Triangle, 0.25, 1.1);
        Melody.Chord(b, t, 1.2, [72, 76, 79, 84, 88], Wave.Square, 0.1, 0.01, 1.5, 0.008);
        Melody.Chord(b, t, 1.2, [48, 60], Wave.Triangle, 0.35, 0.01, 1.5);
        b.LowPass(6500);
        b.AddReverb(0.2, 0.6, 0.4);
        return b.ToClip(name, 0.75);
    }

    /// <summary>A drooping "wah-wah-wah-waaah".</summary>
    static AudioClip ResultNothing(string name)
    {
        var b = new SoundBuffer(Rate, 1.7);
        double t = Melody.Play(b, 0, [(67, 0.28), (66, 0.28), (65, 0.28)], Wave.Saw, 0.3, 1.05, 1.2);
        // Begins at 0.84 s, after three slots of 0.28 s, and ends at 1.69 s of 1.7 s. The pitch
        // sags by 0.6 of a semitone under vibrato, which makes the droop.
        b.Tone(t, 0.85, Wave.Saw, Pitch.MidiToHz(64), Pitch.MidiToHz(63.4), 0.3, 0.01, 1.2, 5.5, 0.025);
        b.LowPass(1500, 2);
        return b.ToClip(name, 0.65);
    }
}
