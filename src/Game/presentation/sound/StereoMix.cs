using System.Runtime.CompilerServices;

namespace Cellblast.Game;

/// <summary>A stereo mix bus with a mono reverb send, into which music notes are placed.</summary>
public sealed class StereoMix
{
    public StereoMix(int sampleRate, int frames)
    {
        SampleRate = sampleRate;
        Left = new float[frames];
        Right = new float[frames];
        Send = new float[frames];
    }

    public int SampleRate { get; }
    public float[] Left { get; }
    public float[] Right { get; }

    /// <summary>What goes to the reverb.</summary>
    public float[] Send { get; }

    public int Frames => Left.Length;

    /// <summary>Adds <paramref name="count"/> mono samples at frame <paramref name="start"/>, placed by
    /// <paramref name="pan"/> (-1 left .. 1 right, equal power) and sent to the reverb at <paramref name="send"/>.
    /// <paramref name="duck"/>, when given, scales each frame of the mix (the beat's pumping).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Add(ReadOnlySpan<float> mono, int start, double gain, double pan, double send, float[]? duck = null)
    {
        double angle = (Math.Clamp(pan, -1, 1) + 1) * Math.PI / 4;
        double left = Math.Cos(angle) * gain * Math.Sqrt(2), right = Math.Sin(angle) * gain * Math.Sqrt(2);
        for (int n = 0; n < mono.Length; n++)
        {
            int i = start + n;
            if (i < 0) continue;
            if (i >= Frames) break;
            double x = duck == null ? mono[n] : mono[n] * duck[i];
            Left[i] += (float)(x * left);
            Right[i] += (float)(x * right);
            Send[i] += (float)(x * gain * send);
        }
    }

    /// <summary>Runs the send through a stereo pair of reverbs and adds it to the mix. The send loses its
    /// lows first, so kick and bass stay dry and tight.</summary>
    public void ApplyReverb(double wet, double roomSize, double damping)
    {
        var lowCut = new OnePole();
        lowCut.SetCutoff(250, SampleRate);
        for (int i = 0; i < Send.Length; i++) Send[i] = (float)lowCut.HighPass(Send[i]);
        new Reverb(SampleRate, roomSize, damping).AddTo(Send, Left, wet);
        new Reverb(SampleRate, roomSize, damping, spread: 23).AddTo(Send, Right, wet);
    }

    /// <summary>Folds everything past <paramref name="loopFrames"/> back onto the start and interleaves.
    /// Notes and echoes that ring past the loop's end then sound over its beginning, exactly as they
    /// would when the loop repeats, so the seam cannot be heard.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float[] FoldLoop(int loopFrames)
    {
        var interleaved = new float[loopFrames * 2];
        for (int i = 0; i < Frames; i++)
        {
            int j = i % loopFrames;
            interleaved[2 * j] += Left[i];
            interleaved[2 * j + 1] += Right[i];
        }
        return interleaved;
    }
}
