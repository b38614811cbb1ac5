using System.Runtime.CompilerServices;

namespace Cellblast.Game;

/// <summary>A small room reverb: four damped feedback combs in parallel, then two all-pass diffusers.
/// Delay lengths are scaled to the sample rate; <paramref name="spread"/> offsets a second instance for
/// the right channel so stereo music gets width.</summary>
public sealed class Reverb
{
    static readonly int[] CombTunings = [1116, 1188, 1277, 1356];
    static readonly int[] AllPassTunings = [556, 441];

    readonly float[][] combs;
    readonly int[] combIndex;
    readonly double[] combFilter;
    readonly float[][] allPasses;
    readonly int[] allPassIndex;
    readonly double feedback;
    readonly double damping;

    /// <param name="roomSize">0..1, longer tail for larger values.</param>
    /// <param name="damping">0..1, darker tail for larger values.</param>
    public Reverb(int sampleRate, double roomSize = 0.6, double damping = 0.4, int spread = 0)
    {
        double scale = sampleRate / 44100.0;
        combs = CombTunings.Select(n => new float[Math.Max(1, (int)((n + spread) * scale))]).ToArray();
        allPasses = AllPassTunings.Select(n => new float[Math.Max(1, (int)((n + spread) * scale))]).ToArray();
        combIndex = new int[combs.Length];
        combFilter = new double[combs.Length];
        allPassIndex = new int[allPasses.Length];
        feedback = 0.7 + 0.28 * Math.Clamp(roomSize, 0, 1);
        this.damping = Math.Clamp(damping, 0, 1);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public double Process(double input)
    {
        double sum = 0;
        for (int c = 0; c < combs.Length; c++)
        {
            var line = combs[c];
            int i = combIndex[c];
            double delayed = line[i];
            combFilter[c] = delayed * (1 - damping) + combFilter[c] * damping;
            line[i] = (float)(input + combFilter[c] * feedback);
            combIndex[c] = i + 1 == line.Length ? 0 : i + 1;
            sum += delayed;
        }
        double output = sum / combs.Length;
        for (int a = 0; a < allPasses.Length; a++)
        {
            var line = allPasses[a];
            int i = allPassIndex[a];
            double delayed = line[i];
            line[i] = (float)(output + delayed * 0.5);
            allPassIndex[a] = i + 1 == line.Length ? 0 : i + 1;
            output = delayed - output;
        }
        return output;
    }

    /// <summary>Adds the reverb of <paramref name="source"/> to <paramref name="target"/> at level <paramref name="wet"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void AddTo(float[] source, float[] target, double wet)
    {
        for (int i = 0; i < source.Length; i++) target[i] += (float)(Process(source[i]) * wet);
    }
}
