namespace Cellblast.Game;

/// <summary>Short note sequences for jingles and pick-up sounds.</summary>
public static class Melody
{
    /// <summary>Plays the notes (MIDI number, seconds) one after another from <paramref name="start"/>;
    /// each note rings for <paramref name="ring"/> times its slot. Returns the time after the last note.</summary>
    public static double Play(SoundBuffer buffer, double start, IEnumerable<(double Midi, double Seconds)> notes,
        Wave wave, double amplitude, double ring = 1.6, double curve = 2.5, double vibratoDepth = 0)
    {
        double t = start;
        foreach (var (midi, seconds) in notes)
        {
            double hz = Pitch.MidiToHz(midi);
            buffer.Tone(t, seconds * ring, wave, hz, hz, amplitude, 0.004, curve, 5.5, vibratoDepth);
            t += seconds;
        }
        return t;
    }

    /// <summary>Several notes sounding together.</summary>
    public static void Chord(SoundBuffer buffer, double start, double length, IEnumerable<double> midis,
        Wave wave, double amplitude, double attack = 0.01, double curve = 1.5, double vibratoDepth = 0)
    {
        foreach (double midi in midis)
        {
            double hz = Pitch.MidiToHz(midi);
            buffer.Tone(start, length, wave, hz, hz, amplitude, attack, curve, 5, vibratoDepth);
        }
    }
}
