using System.Runtime.CompilerServices;

namespace Cellblast.Game;

/// <summary>Deterministic noise and random choices for the synthesizer (xorshift64*), seeded from a clip's
/// name so every build of the bank is sample-for-sample the same.</summary>
public sealed class SeededNoise
{
    ulong state;

    public SeededNoise(ulong seed) => state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;

    /// <summary>A stable 64-bit seed from text (FNV-1a), unlike string hash codes, which change per process.</summary>
    public static SeededNoise FromName(string name)
    {
        ulong hash = 14695981039346656037UL;
        foreach (char c in name)
        {
            hash ^= c;
            hash *= 1099511628211UL;
        }
        return new SeededNoise(hash);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    ulong NextBits()
    {
        state ^= state >> 12;
        state ^= state << 25;
        state ^= state >> 27;
        return state * 2685821657736338717UL;
    }

    /// <summary>Uniform in [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public double NextDouble() => (NextBits() >> 11) * (1.0 / (1UL << 53));

    /// <summary>White noise sample, uniform in [-1, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public double White() => NextDouble() * 2 - 1;

    public double Range(double min, double max) => min + (max - min) * NextDouble();

    /// <summary>Uniform whole number in [0, count).</summary>
    public int Below(int count) => (int)(NextDouble() * count);

    public T Pick<T>(IReadOnlyList<T> items) => items[Below(items.Count)];
}
