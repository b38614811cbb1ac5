/*
 * Checks the sound synthesis helpers numerically: filters, oscillators, the peak limiter,
 * envelopes and seeded noise. The tests share no state and use one sample rate; each builds its
 * own input and measures the output by level, mean or exact value. Filters and oscillators are
 * stateful, so those tests feed them one sample after another from the start.
 */
namespace Cellblast.Game.Tests;

public sealed class SynthToolkitTests
{
    const int Rate = 44100;

    /// <summary>Level of a filtered steady sine, after the filter has settled.</summary>
    static double FilteredLevel(FilterKind kind, double cutoff, double toneHz)
    {
        // A new filter for each call keeps one tone's ringing out of the next measurement.
        var filter = Biquad.Create(kind, cutoff, 0.707, Rate);
        double peak = 0;
        for (int i = 0; i < Rate / 2; i++)
        {
            double y = filter.Process(Math.Sin(2 * Math.PI * toneHz * i / Rate));
            // Samples up to 11025, the first quarter second, are skipped so the start-up transient
            // cannot count as the peak. The rest still holds about 25 cycles of the slowest tone,
            // 100 Hz.
            if (i > Rate / 4) peak = Math.Max(peak, Math.Abs(y));
        }
        return peak;
    }

    [Theory]
    [InlineData(FilterKind.LowPass, 1000, 100, true)]
    [InlineData(FilterKind.LowPass, 1000, 10000, false)]
    [InlineData(FilterKind.HighPass, 1000, 10000, true)]
    [InlineData(FilterKind.HighPass, 1000, 100, false)]
    [InlineData(FilterKind.BandPass, 1000, 1000, true)]
    [InlineData(FilterKind.BandPass, 1000, 100, false)]
    [InlineData(FilterKind.BandPass, 1000, 10000, false)]
    public void Filters_pass_and_stop_the_right_tones(FilterKind kind, double cutoff, double toneHz, bool passes)
    {
        double level = FilteredLevel(kind, cutoff, toneHz);
        if (passes) Assert.InRange(level, 0.8, 1.1);
        else Assert.True(level < 0.2, $"level {level:0.000}");
    }

    [Theory]
    [InlineData(Wave.Sine)]
    [InlineData(Wave.Square)]
    [InlineData(Wave.Saw)]
    [InlineData(Wave.Triangle)]
    public void Oscillators_swing_fully_without_drifting(Wave wave)
    {
        var phasor = new Phasor();
        double min = 0, max = 0, sum = 0;
        // One second at 441 Hz is 441 whole cycles of 100 samples each, so a wave without offset
        // sums to nearly zero and the mean exposes drift.
        int count = Rate;
        for (int i = 0; i < count; i++)
        {
            double x = Oscillators.Sample(wave, phasor.Next(441, Rate), 441.0 / Rate);
            min = Math.Min(min, x);
            max = Math.Max(max, x);
            sum += x;
        }
        Assert.InRange(max, 0.95, 1.15);
        Assert.InRange(min, -1.15, -0.95);
        Assert.InRange(sum / count, -0.01, 0.01);
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(0.9)]
    public void The_limiter_lands_the_peak_where_asked_and_keeps_the_shape(double peak)
    {
        // The loudest sample is the negative one, -3, so the peak must be found by magnitude; the
        // closing zero must stay exactly zero.
        var data = new float[] { 0.1f, -3f, 2f, 0.5f, 0f };
        Dynamics.LimitAndNormalize(data, peak);

        Assert.Equal(peak, data.Max(Math.Abs), 5);
        Assert.Equal(0f, data[4]);
        // Order of loudness and signs are kept.
        Assert.True(Math.Abs(data[1]) > Math.Abs(data[2]) && Math.Abs(data[2]) > Math.Abs(data[3]) && Math.Abs(data[3]) > Math.Abs(data[0]));
        Assert.True(data[1] < 0 && data[2] > 0);
    }

    [Fact]
    public void Envelopes_start_and_end_at_silence()
    {
        Assert.Equal(0, Envelopes.AttackDecay(0, 0.01, 0.5));
        Assert.Equal(1, Envelopes.AttackDecay(0.01, 0.01, 0.5), 6);
        Assert.Equal(0, Envelopes.AttackDecay(0.51, 0.01, 0.5));
        // At 0.5 s the attack and decay (0.11 s together) are over and the 1 s note is still held,
        // giving the sustain level 0.6. At 1.2 s the 0.2 s release has just ended.
        Assert.Equal(0.6, Envelopes.Adsr(0.5, 1, 0.01, 0.1, 0.6, 0.2), 6);
        Assert.Equal(0, Envelopes.Adsr(1.2, 1, 0.01, 0.1, 0.6, 0.2), 6);
    }

    [Fact]
    public void Noise_from_the_same_name_repeats_and_from_another_differs()
    {
        var a = SeededNoise.FromName("x");
        var b = SeededNoise.FromName("x");
        var c = SeededNoise.FromName("y");
        // Drawn into an array because the sequence is lazy: enumerating it again would advance the
        // generator and yield other numbers.
        var first = Enumerable.Range(0, 100).Select(_ => a.White()).ToArray();
        Assert.Equal(first, Enumerable.Range(0, 100).Select(_ => b.White()));
        Assert.NotEqual(first, Enumerable.Range(0, 100).Select(_ => c.White()));
        Assert.All(first, x => Assert.InRange(x, -1, 1));
    }
}
