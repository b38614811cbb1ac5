/*
 * Times whole SoundBank.Build calls first, then each recipe on its own, so the sum of single clips
 * can be compared with a full build. The first build counts as cold, which is why nothing may
 * touch the bank before the loop.
 */
using System.Diagnostics;
using Cellblast.Game;

namespace Cellblast.Bench;

/// <summary>How long start-up spends synthesizing the sound bank, cold and warm.</summary>
public sealed class SoundBankBench : IBenchCommand
{
    public string Name => "soundbank";
    public string Summary => "time to synthesize every clip of the sound bank ([runs], default 5)";

    public int Run(string[] args)
    {
        // A missing, non-numeric, zero or negative count falls back to 5, so at least one build
        // happens and bank is set below.
        int runs = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 5;
        var times = new List<double>();
        SoundBank? bank = null;
        for (int i = 0; i < runs; i++)
        {
            var watch = Stopwatch.StartNew();
            bank = SoundBank.Build();
            times.Add(watch.Elapsed.TotalMilliseconds);
            Console.WriteLine($"run {i + 1}: {times[^1]:0} ms");
        }
        var oneByOne = SoundBank.Recipes
            .Select(r => { var w = Stopwatch.StartNew(); r.Make(r.Name); return (r.Name, Ms: w.Elapsed.TotalMilliseconds); })
            .ToList();
        double sequential = oneByOne.Sum(x => x.Ms);
        Console.WriteLine($"built one at a time: {sequential:0} ms in all; the slowest:");
        foreach (var (name, ms) in oneByOne.OrderByDescending(x => x.Ms).Take(8))
            Console.WriteLine($"  {name,-22} {ms,6:0} ms");
        double audioSeconds = bank!.Clips.Sum(c => c.Length);
        long samples = bank.Clips.Sum(c => (long)c.Samples.Length);
        // Times of 90, 40 and 35 ms give warm 35; a single run reports its cold time as warm too.
        double warm = runs > 1 ? times.Skip(1).Min() : times[0];
        // At 4 bytes a sample, 1,048,576 samples print as 4 MiB; integer division drops any
        // fraction.
        Console.WriteLine($"{bank.Clips.Count} clips, {audioSeconds:0.0} s of audio, {samples * 4 / 1024 / 1024} MiB of samples, {Environment.ProcessorCount} cores");
        Console.WriteLine($"RESULT cold_ms={times[0]:0} warm_ms={warm:0} sequential_ms={sequential:0} clips={bank.Clips.Count} audio_s={audioSeconds:0.0}");
        return 0;
    }
}
