namespace Cellblast.Game;

public enum BassPattern { OctavePump, Offbeat, Walking, Syncopated, Driving }

public enum ChordStyle { OffbeatStabs, Arpeggio, Syncopated, Pad }

public enum DrumPattern { FourOnFloor, Breakbeat, HalfTime, Bounce }

/// <summary>The recipe of one music loop: key (pitch class, 0 = C), tempo, scale, one chord per bar given
/// as the scale degree of its root (0-based, the progression repeats), length in bars, and how each part
/// plays. <see cref="Pump"/> is how deep the pads and bass duck on every beat.</summary>
public sealed record MusicStyle(
    double Bpm,
    int Key,
    int[] Scale,
    int[] Progression,
    int Bars,
    BassPattern Bass,
    ChordStyle Chords,
    bool PadUnder,
    DrumPattern Drums,
    Wave LeadWave,
    bool BellDouble,
    double Pump)
{
    public static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    public static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];
    public static readonly int[] Mixolydian = [0, 2, 4, 5, 7, 9, 10];

    public double StepSeconds => 60.0 / Bpm / 4;

    public double LoopSeconds => Bars * 16 * StepSeconds;

    /// <summary>MIDI note of a scale degree (0 is the key's root; 7 the root an octave up), counted from the
    /// root at or above <paramref name="lowestRoot"/>.</summary>
    public int Note(int degree, int lowestRoot)
    {
        int root = lowestRoot + ((Key - lowestRoot) % 12 + 12) % 12;
        int octave = (int)Math.Floor(degree / 7.0);
        return root + 12 * octave + Scale[degree - 7 * octave];
    }
}
