using System.Runtime.CompilerServices;

namespace Cellblast.Game;

/// <summary>Echo, limiting and edge fades: the finishing touches of a clip.</summary>
public static class Dynamics
{
    /// <summary>Feedback echo in place: each repeat comes <paramref name="delaySeconds"/> later at
    /// <paramref name="feedback"/> times the level of the one before.</summary>
    public static void Echo(float[] data, int sampleRate, double delaySeconds, double feedback, double mix)
    {
        int delay = Math.Max(1, (int)(delaySeconds * sampleRate));
        var wet = new float[data.Length];
        for (int i = delay; i < data.Length; i++)
            wet[i] = (float)((data[i - delay] + wet[i - delay]) * feedback);
        for (int i = 0; i < data.Length; i++) data[i] += (float)(wet[i] * mix);
    }

    /// <summary>Soft limiter: leaves samples below <paramref name="knee"/> alone and bends louder ones smoothly
    /// towards 1, so nothing clips; then scales the whole clip so its peak is <paramref name="peak"/>.
    /// It has no memory, so a loop stays seamless. <paramref name="drive"/> is where the raw peak lands
    /// before limiting: above 1 squeezes the loudest moments, at or below <paramref name="knee"/> only scales.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void LimitAndNormalize(float[] data, double peak, double drive = 1.5, double knee = 0.6)
    {
        double max = 0;
        foreach (float s in data) max = Math.Max(max, Math.Abs(s));
        if (max <= 0) return;
        double pre = drive / max;
        double limitedMax = 0;
        for (int i = 0; i < data.Length; i++)
        {
            double x = data[i] * pre;
            double a = Math.Abs(x);
            if (a > knee) a = knee + (1 - knee) * Math.Tanh((a - knee) / (1 - knee));
            data[i] = (float)(Math.Sign(x) * a);
            limitedMax = Math.Max(limitedMax, a);
        }
        double post = peak / limitedMax;
        for (int i = 0; i < data.Length; i++) data[i] = (float)(data[i] * post);
    }

    /// <summary>Short linear fades at both ends (milliseconds), so a cut never clicks.</summary>
    public static void FadeEdges(float[] data, int sampleRate, double fadeInMs, double fadeOutMs)
    {
        int fadeIn = Math.Min(data.Length, (int)(fadeInMs * sampleRate / 1000));
        for (int i = 0; i < fadeIn; i++) data[i] *= (float)i / fadeIn;
        int fadeOut = Math.Min(data.Length, (int)(fadeOutMs * sampleRate / 1000));
        for (int i = 0; i < fadeOut; i++) data[data.Length - 1 - i] *= (float)i / fadeOut;
    }
}
