/*
 * Renders six drum hits as raw samples when constructed, so a track can mix them in repeatedly
 * without synthesising them again. The constructor passes Render a drawing action per drum, and
 * Render runs it on a new buffer and hands back that buffer's samples. No limiting or normalising
 * happens here, so levels are left to the user of the kit.
 */
namespace Cellblast.Game;

/// <summary>The drum sounds of a music track, each rendered once and placed at every hit.</summary>
public sealed class DrumKit
{
    public DrumKit(int rate, SeededNoise noise)
    {
        Kick = Render(rate, 0.38, b =>
        {
            b.Tone(0, 0.36, Wave.Sine, 160, 46, 1.0, 0.001, 2.2);
            b.Noise(0, 0.006, noise, FilterKind.HighPass, 3000, 3000, 0.7, 0.5, 0.0005, 2);
        });
        Snare = Render(rate, 0.24, b =>
        {
            b.Tone(0, 0.09, Wave.Triangle, 200, 170, 0.6, 0.001, 3);
            b.Noise(0, 0.22, noise, FilterKind.BandPass, 2200, 1600, 0.7, 1.0, 0.001, 3);
        });
        Clap = Render(rate, 0.3, b =>
        {
            // Three 12 ms bursts, 11 ms apart, imitate several hands; the longer tail at 0.03 s
            // follows as the room sound.
            foreach (double at in new[] { 0.0, 0.011, 0.022 })
                b.Noise(at, 0.012, noise, FilterKind.BandPass, 1300, 1300, 1.5, 0.9, 0.0005, 1.5);
            b.Noise(0.03, 0.26, noise, FilterKind.BandPass, 1300, 1100, 1.2, 0.8, 0.001, 3);
        });
        HatClosed = Render(rate, 0.06, b => b.Noise(0, 0.055, noise, FilterKind.HighPass, 7500, 8000, 0.7, 1.0, 0.0005, 3));
        HatOpen = Render(rate, 0.26, b => b.Noise(0, 0.25, noise, FilterKind.HighPass, 6500, 7000, 0.7, 1.0, 0.001, 2));
        Crash = Render(rate, 1.8, b => b.Noise(0, 1.75, noise, FilterKind.HighPass, 4500, 5500, 0.7, 1.0, 0.001, 2.5));
    }

    /// <summary>
    /// The properties cannot be reassigned, but their arrays are handed out uncopied: writing into
    /// one changes every later hit.
    /// </summary>
    public float[] Kick { get; }
    public float[] Snare { get; }
    public float[] Clap { get; }
    public float[] HatClosed { get; }
    public float[] HatOpen { get; }
    public float[] Crash { get; }

    static float[] Render(int rate, double seconds, Action<SoundBuffer> draw)
    {
        var buffer = new SoundBuffer(rate, seconds);
        draw(buffer);
        return buffer.Data;
    }
}
