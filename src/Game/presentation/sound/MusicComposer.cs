/*
 * Renders one track offline. Render builds a composer for a single use, and Drums, Bass, Chords
 * and Lead each add their notes to the shared stereo mix, which then gets reverb, is folded into a
 * loop and is limited. Time is counted in steps, sixteen to a bar, and turned into frames or
 * seconds only when a note is placed or sized. Pitched notes pass through one scratch buffer, so
 * each must be mixed before the next is rendered. Drum kit and melody share one noise source, so
 * the order of draws shapes the tune.
 */
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>Turns a <see cref="MusicStyle"/> into a seamless stereo loop: drums, bass, chords and a
/// melody that is made up from the track's own seed, phrased in four-bar sections.</summary>
public sealed class MusicComposer
{
    /// <summary>Seconds rendered past the loop's end for releases and reverb; folded back onto the start.</summary>
    const double Tail = 3.0;
    const double Peak = 0.5;

    readonly MusicStyle style;
    readonly int rate;
    readonly SeededNoise noise;
    readonly StereoMix mix;
    readonly int loopFrames;
    /// <summary>
    /// One gain per mix frame, tail included, applied only to notes placed with duck set: bass,
    /// pads, stabs and arpeggio.
    /// </summary>
    readonly float[] duck;
    readonly float[] scratch;

    MusicComposer(string name, MusicStyle style, int rate)
    {
        this.style = style;
        this.rate = rate;
        noise = SeededNoise.FromName(name);
        loopFrames = (int)Math.Round(style.LoopSeconds * rate);
        // Must come before the pump curve, which is sized from mix.Frames.
        mix = new StereoMix(rate, loopFrames + (int)(Tail * rate));
        duck = PumpCurve(style, rate, mix.Frames);
        // Four seconds for the longest note. The instruments cut a note off at the buffer's end,
        // so slow tempos matter: at 100 BPM a pad holds 15.5 steps of 0.15 s plus 0.35 s release,
        // 2.675 s in all.
        scratch = new float[4 * rate];
    }

    /// <summary>
    /// The order after the parts matters. Reverb runs before folding so that its tail wraps onto
    /// the start as well, and limiting runs last because folding adds the tail to samples already
    /// there, which can raise the peaks.
    /// </summary>
    public static AudioClip Render(string name, MusicStyle style, int rate)
    {
        var composer = new MusicComposer(name, style, rate);
        composer.Drums();
        composer.Bass();
        composer.Chords();
        composer.Lead();
        composer.mix.ApplyReverb(0.22, 0.6, 0.45);
        var data = composer.mix.FoldLoop(composer.loopFrames);
        Dynamics.LimitAndNormalize(data, Peak, 1.3);
        return new AudioClip(name, rate, 2, data);
    }

    /// <summary>
    /// Rounds from the absolute step instead of adding up rounded step lengths, so timing errors
    /// don't build up over the loop.
    /// </summary>
    int Frame(double step) => (int)Math.Round(step * style.StepSeconds * rate);

    double Seconds(double steps) => steps * style.StepSeconds;

    /// <summary>The beat's pump, a gain per frame: pads and bass dip right after every beat and swell back.</summary>
    static float[] PumpCurve(MusicStyle style, int rate, int frames)
    {
        double beat = style.StepSeconds * 4;
        var curve = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            double x = (double)i / rate % beat;
            // The dip rises from 0 to 1 in 10 ms, which avoids an abrupt drop, then decays with a
            // time constant of 0.11 s. With Pump 0.45 the gain is 1 on the beat, 0.55 at 10 ms,
            // and at 128 BPM back to about 0.99 before the next beat.
            double dip = x < 0.01 ? x / 0.01 : Math.Exp(-(x - 0.01) / 0.11);
            curve[i] = (float)(1 - style.Pump * dip);
        }
        return curve;
    }

    void Place(float[] note, double step, double gain, double pan, double send, bool duck = false)
        => mix.Add(note, Frame(step), gain, pan, send, duck ? this.duck : null);

    /// <summary>Places the note an instrument has just written into the scratch buffer.</summary>
    void PlaceNote(int length, double step, double gain, double pan, double send, bool duck = false)
        => mix.Add(scratch.AsSpan(0, length), Frame(step), gain, pan, send, duck ? this.duck : null);

    /// <summary>
    /// Any character but a dot is a hit. Patterns need 16 characters, one for each step of the bar.
    /// </summary>
    static bool Hit(string pattern, int step) => pattern[step % 16] != '.';

    void Drums()
    {
        var kit = new DrumKit(rate, noise);
        var (kick, snare, clap, hat, openHat) = style.Drums switch
        {
            DrumPattern.FourOnFloor => ("x...x...x...x...", "................", "....x.......x...", "x.x.x.x.x.x.x.x.", "..x...x...x...x."),
            DrumPattern.Breakbeat => ("x.....x...x.....", "....x.......x..x", "................", "xxxxxxxxxxxxxxxx", "..............x."),
            DrumPattern.HalfTime => ("x.........x.....", "........x.......", "........x.......", "x.x.x.x.x.x.x.x.", "......x.......x."),
            _ => ("x..x..x...x.....", "....x.......x...", "....x.......x...", "x.x.x.x.x.x.x.x.", "..x.......x....."),
        };
        for (int bar = 0; bar < style.Bars; bar++)
        {
            bool lastBar = bar == style.Bars - 1;
            // In a 12-bar loop this strikes at bars 0 and 8.
            if (bar % 8 == 0) Place(kit.Crash, bar * 16, 0.3, -0.2, 0.3);
            for (int s = 0; s < 16; s++)
            {
                double step = bar * 16 + s;
                if (Hit(kick, s)) Place(kit.Kick, step, 1.0, 0, 0);
                if (Hit(snare, s)) Place(kit.Snare, step, 0.55, 0.05, 0.2);
                if (Hit(clap, s)) Place(kit.Clap, step, 0.45, -0.05, 0.25);
                // Steps 2, 6, 10 and 14, halfway between beats, are louder to give the hats their
                // lift.
                if (Hit(hat, s)) Place(kit.HatClosed, step, s % 4 == 2 ? 0.16 : 0.1, 0.3, 0.05);
                if (Hit(openHat, s)) Place(kit.HatOpen, step, 0.1, -0.3, 0.1);
                // The loop's last beat rolls into the next time round.
                if (lastBar && s >= 12) Place(kit.Snare, step, 0.3 + 0.08 * (s - 12), 0.1, 0.2);
            }
        }
    }

    /// <summary>
    /// Returns a scale degree, not a MIDI note. The progression wraps: with four chords, bar 5 uses
    /// entry 1.
    /// </summary>
    int ChordRoot(int bar) => style.Progression[bar % style.Progression.Length];

    void Bass()
    {
        string pattern = style.Bass switch
        {
            BassPattern.OctavePump => "r.o.r.o.r.o.r.o.",
            BassPattern.Offbeat => "..r...r...r...r.",
            BassPattern.Walking => "r...f...o...f...",
            BassPattern.Syncopated => "r..r..r...r..o..",
            _ => "r.rr.rr.r.rr.ro.",
        };
        var hits = Enumerable.Range(0, 16).Where(s => pattern[s] != '.').ToArray();
        for (int bar = 0; bar < style.Bars; bar++)
        {
            int root = ChordRoot(bar);
            for (int h = 0; h < hits.Length; h++)
            {
                int s = hits[h];
                // The last hit looks ahead to the first hit of the next bar. For Offbeat that is
                // 16 + 2 = 18, so the hit at step 14 has a gap of 4 like the others.
                int next = h + 1 < hits.Length ? hits[h + 1] : 16 + hits[0];
                double gate = Seconds(Math.Min(next - s, 4)) * 0.85;
                // Seven degrees up is an octave and four is the fifth. In key 5 major with root 0,
                // the letters r, f and o give MIDI 41, 48 and 53.
                int midi = pattern[s] switch
                {
                    'o' => style.Note(root + 7, 36),
                    'f' => style.Note(root + 4, 36),
                    _ => style.Note(root, 36),
                };
                PlaceNote(MusicInstruments.Bass(scratch, rate, Pitch.MidiToHz(midi), gate), bar * 16 + s, 0.5, 0, 0, duck: true);
            }
        }
    }

    /// <summary>The chord of a bar as MIDI notes, kept in the octave around middle C.</summary>
    int[] ChordNotes(int bar)
    {
        int root = ChordRoot(bar);
        // Notes from 67 up drop one octave, then all are sorted so that index 0 is the lowest,
        // which the pans and the arpeggio rely on. In key 5 major, root 0 gives 65, 69, 72, which
        // becomes 57, 60, 65.
        return [.. new[] { root, root + 2, root + 4 }.Select(d => style.Note(d, 55)).Select(m => m >= 67 ? m - 12 : m).Order()];
    }

    void Chords()
    {
        // Indexed by chord voice, so it needs an entry for each note ChordNotes returns.
        double[] pans = [-0.35, 0, 0.35];
        for (int bar = 0; bar < style.Bars; bar++)
        {
            var notes = ChordNotes(bar);
            double barStep = bar * 16;
            if (style.PadUnder || style.Chords == ChordStyle.Pad)
            {
                // A pad that carries the chords alone is twice as loud as one lying under another
                // style. ChordStyle.Pad needs no case in the switch because it is finished here.
                double gain = style.Chords == ChordStyle.Pad ? 0.16 : 0.08;
                for (int v = 0; v < notes.Length; v++)
                    PlaceNote(MusicInstruments.Pad(scratch, rate, Pitch.MidiToHz(notes[v]), Seconds(15.5)), barStep, gain, pans[v], 0.35, duck: true);
            }
            switch (style.Chords)
            {
                case ChordStyle.OffbeatStabs:
                    Stabs(notes, barStep, [2, 6, 10, 14], 1.5, pans);
                    break;
                case ChordStyle.Syncopated:
                    Stabs(notes, barStep, [0, 3, 6, 8, 11, 14], 2, pans);
                    break;
                case ChordStyle.Arpeggio:
                    // Climbs the chord from its lowest note to the second note an octave up and
                    // back, eight steps long, so twice a bar.
                    int[] order = [0, 1, 2, 3, 4, 3, 2, 1];
                    int[] tones = [.. notes, .. notes.Select(n => n + 12)];
                    for (int s = 0; s < 16; s++)
                    {
                        double hz = Pitch.MidiToHz(tones[order[s % order.Length]]);
                        PlaceNote(MusicInstruments.Pluck(scratch, rate, hz, Seconds(0.9), 0.8), barStep + s, s % 4 == 0 ? 0.2 : 0.14, s % 2 == 0 ? -0.4 : 0.4, 0.3, duck: true);
                    }
                    break;
            }
        }
    }

    void Stabs(int[] notes, double barStep, int[] steps, double length, double[] pans)
    {
        foreach (int s in steps)
            for (int v = 0; v < notes.Length; v++)
                PlaceNote(MusicInstruments.Pluck(scratch, rate, Pitch.MidiToHz(notes[v]), Seconds(length)), barStep + s, 0.17, pans[v], 0.25, duck: true);
    }

    /// <summary>Melody notes: start step, length in steps, MIDI note.</summary>
    readonly record struct Note(int Step, int Length, int Midi);

    /// <summary>
    /// Each row fills one bar, in steps. Entries must not overlap or run past 16, and starts
    /// divisible by 4 are where Phrase forces chord tones.
    /// </summary>
    static readonly (int Start, int Length)[][] Rhythms =
    [
        [(0, 2), (2, 2), (4, 4), (8, 2), (10, 2), (12, 4)],
        [(0, 3), (3, 3), (6, 2), (8, 4), (12, 2), (14, 2)],
        [(0, 2), (2, 1), (3, 1), (4, 2), (6, 2), (8, 6), (14, 2)],
        [(0, 4), (4, 2), (6, 2), (8, 4), (12, 4)],
        [(0, 1), (2, 1), (4, 2), (6, 1), (7, 1), (8, 2), (10, 2), (12, 4)],
    ];

    static readonly (int Start, int Length)[] EndingRhythm = [(0, 2), (2, 2), (4, 2), (6, 2), (8, 8)];

    void Lead()
    {
        var phraseA = Phrase(0, false);
        var phraseAEnd = WithEnding(phraseA);
        // Sections last four bars: 8 bars play A and A with ending, 12 add a second phrase lifted
        // two degrees, and 16 then close with the ending again.
        var sections = (style.Bars / 4) switch
        {
            2 => new[] { phraseA, phraseAEnd },
            3 => [phraseA, phraseAEnd, Phrase(2, false)],
            _ => [phraseA, phraseAEnd, Phrase(2, false), phraseAEnd],
        };
        for (int section = 0; section < sections.Length; section++)
            foreach (var note in sections[section])
            {
                double step = section * 64 + note.Step;
                double hz = Pitch.MidiToHz(note.Midi);
                double gate = Seconds(note.Length) * 0.9;
                double accent = note.Step % 4 == 0 ? 1 : 0.8;
                PlaceNote(MusicInstruments.Lead(scratch, rate, style.LeadWave, hz, gate), step, 0.24 * accent, 0.1, 0.3);
                // Reuses scratch, which is fine only because the lead note has already been mixed.
                if (style.BellDouble)
                    PlaceNote(MusicInstruments.Bell(scratch, rate, hz * 2, gate), step, 0.1 * accent, -0.2, 0.4);
            }
    }

    /// <summary>Four bars of melody. Notes on the beat are tones of the bar's chord; the ones between
    /// move by small scale steps, so the line sings rather than jumps.</summary>
    List<Note> Phrase(int lift, bool ending)
    {
        var rhythms = new[] { noise.Pick(Rhythms), noise.Pick(Rhythms), null, noise.Pick(Rhythms) };
        // Bar 2 repeats bar 0's rhythm, so the ear gets a pattern to recognize.
        rhythms[2] = rhythms[0];
        var notes = new List<Note>();
        int degree = ChordRoot(0) + 2 + lift;
        for (int bar = 0; bar < 4; bar++)
        {
            var rhythm = ending && bar == 3 ? EndingRhythm : rhythms[bar]!;
            // Uses bars 0 to 3 whatever section the phrase lands in, which matches the harmony as
            // long as progressions are four chords long.
            int root = ChordRoot(bar);
            for (int i = 0; i < rhythm.Length; i++)
            {
                var (start, length) = rhythm[i];
                bool last = ending && bar == 3 && i == rhythm.Length - 1;
                int move = noise.Pick(StepMoves);
                // Lean back towards the middle of the range.
                if (degree > 6 + lift) move = -Math.Abs(move);
                else if (degree < 1 + lift) move = Math.Abs(move);
                // Clamping comes before snapping, so a chord tone may lie one degree beyond the
                // limit. The snapped degree is carried on as the start of the next move.
                degree = Math.Clamp(degree + move, -1 + lift, 9 + lift);
                if (last) degree = Nearest(degree, d => d % 7 == 0);
                else if (start % 4 == 0) degree = Nearest(degree, d => IsChordTone(d, root));
                notes.Add(new Note(bar * 16 + start, length, style.Note(degree, 62)));
            }
        }
        return notes;
    }

    /// <summary>
    /// Repeated entries are weights: a single step up or down comes up four times in seven.
    /// </summary>
    static readonly int[] StepMoves = [-2, -1, -1, 0, 1, 1, 2];

    List<Note> WithEnding(List<Note> phrase)
    {
        // Composes a whole new phrase but keeps only its last bar, from step 48; the first three
        // bars stay those of the given phrase. The discarded bars still use up noise draws.
        var ending = Phrase(0, true).Where(n => n.Step >= 48);
        return [.. phrase.Where(n => n.Step < 48), .. ending];
    }

    static bool IsChordTone(int degree, int chordRoot)
    {
        // The second modulo keeps negative differences in 0 to 6: degree -1 over root 5 gives -6,
        // then 1, which is no chord tone.
        int offset = ((degree - chordRoot) % 7 + 7) % 7;
        return offset is 0 or 2 or 4;
    }

    /// <summary>
    /// Searches outwards and tries upwards first, so ties go up: over root 0, degree 1 becomes 2,
    /// not 0. Both callers' tests are met within three degrees; if none fits, the degree comes back
    /// unchanged.
    /// </summary>
    static int Nearest(int degree, Func<int, bool> fits)
    {
        for (int distance = 0; distance < 7; distance++)
        {
            if (fits(degree + distance)) return degree + distance;
            if (fits(degree - distance)) return degree - distance;
        }
        return degree;
    }
}
