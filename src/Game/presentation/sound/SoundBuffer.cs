using System.Runtime.CompilerServices;
using Cellblast.Engine;

namespace Cellblast.Game;

/// <summary>A mono working buffer that effect sounds are drawn into, with the common building blocks:
/// pitched tones with glides and shaped envelopes, and filtered noise bursts with moving cutoffs.</summary>
public sealed class SoundBuffer
{
    public SoundBuffer(int sampleRate, double seconds)
    {
        SampleRate = sampleRate;
        Data = new float[Math.Max(1, (int)Math.Ceiling(seconds * sampleRate))];
    }

    public int SampleRate { get; }
    public float[] Data { get; }
    public double Seconds => (double)Data.Length / SampleRate;

    /// <summary>Adds a tone that glides exponentially from <paramref name="fromHz"/> to <paramref name="toHz"/>
    /// over its length, shaped by an attack and a curved decay to silence.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Tone(double start, double length, Wave wave, double fromHz, double toHz, double amplitude,
        double attack = 0.005, double curve = 3, double vibratoHz = 0, double vibratoDepth = 0)
    {
        var phasor = new Phasor();
        int first = (int)(start * SampleRate);
        int count = (int)(length * SampleRate);
        for (int n = 0; n < count && first + n < Data.Length; n++)
        {
            double t = (double)n / SampleRate;
            double hz = Pitch.Sweep(fromHz, toHz, t / length);
            if (vibratoDepth > 0) hz *= 1 + vibratoDepth * Math.Sin(2 * Math.PI * vibratoHz * t);
            double phase = phasor.Next(hz, SampleRate);
            double env = Envelopes.AttackDecay(t, attack, length - attack, curve);
            Data[first + n] += (float)(Oscillators.Sample(wave, phase, hz / SampleRate) * env * amplitude);
        }
    }

    /// <summary>Adds noise through a filter whose cutoff glides exponentially from <paramref name="fromHz"/>
    /// to <paramref name="toHz"/>, with an attack and a curved decay to silence.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Noise(double start, double length, SeededNoise noise, FilterKind kind, double fromHz, double toHz,
        double q, double amplitude, double attack = 0.002, double curve = 3)
    {
        var filter = new Biquad();
        int first = (int)(start * SampleRate);
        int count = (int)(length * SampleRate);
        for (int n = 0; n < count && first + n < Data.Length; n++)
        {
            double t = (double)n / SampleRate;
            if (n % 8 == 0) filter.Set(kind, Pitch.Sweep(fromHz, toHz, t / length), q, SampleRate);
            double env = Envelopes.AttackDecay(t, attack, length - attack, curve);
            Data[first + n] += (float)(filter.Process(noise.White()) * env * amplitude);
        }
    }

    /// <summary>Low-passes the whole buffer in place.</summary>
    public void LowPass(double hz, double q = 0.707)
    {
        var filter = Biquad.Create(FilterKind.LowPass, hz, q, SampleRate);
        for (int i = 0; i < Data.Length; i++) Data[i] = (float)filter.Process(Data[i]);
    }

    public void AddReverb(double wet, double roomSize = 0.6, double damping = 0.4)
        => new Reverb(SampleRate, roomSize, damping).AddTo((float[])Data.Clone(), Data, wet);

    public void Echo(double delaySeconds, double feedback, double mix)
        => Dynamics.Echo(Data, SampleRate, delaySeconds, feedback, mix);

    /// <summary>Finishes the sound: soft-limits to <paramref name="peak"/>, fades the edges, and wraps it as a clip.</summary>
    public AudioClip ToClip(string name, double peak, double drive = 1.5)
    {
        Dynamics.LimitAndNormalize(Data, peak, drive);
        Dynamics.FadeEdges(Data, SampleRate, 1, 8);
        return new AudioClip(name, SampleRate, 1, Data);
    }

    /// <summary>Finishes a looping sound. The buffer holds the loop plus <paramref name="crossfadeSeconds"/> more;
    /// that overhang is blended into the loop's start, so the end runs straight on into the start.</summary>
    public AudioClip ToLoopClip(string name, double peak, double crossfadeSeconds)
    {
        int fade = (int)(crossfadeSeconds * SampleRate);
        int loop = Data.Length - fade;
        var looped = new float[loop];
        Array.Copy(Data, looped, loop);
        for (int i = 0; i < fade; i++)
        {
            double x = (double)i / fade;
            looped[i] = (float)(Data[i] * Math.Sin(x * Math.PI / 2) + Data[loop + i] * Math.Cos(x * Math.PI / 2));
        }
        Dynamics.LimitAndNormalize(looped, peak, 1.0);
        return new AudioClip(name, SampleRate, 1, looped);
    }
}
