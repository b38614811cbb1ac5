namespace Cellblast.Engine;

/// <summary>A piece of sound held in memory: interleaved float samples in -1..1 at a fixed rate.
/// Clips are immutable once made; sources only read them.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, int sampleRate, int channels, float[] samples)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "sample rate must be positive");
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), "a clip has 1 or 2 channels");
        if (samples.Length % channels != 0) throw new ArgumentException("sample count is not a whole number of frames", nameof(samples));
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        Samples = samples;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>Interleaved samples: frame i of channel c is at i * Channels + c.</summary>
    public float[] Samples { get; }

    /// <summary>Number of frames (samples per channel).</summary>
    public int Frames => Samples.Length / Channels;

    /// <summary>Duration in seconds.</summary>
    public float Length => (float)Frames / SampleRate;

    public override string ToString() => $"{Name} ({Length:0.###} s, {SampleRate} Hz, {Channels} ch)";
}
