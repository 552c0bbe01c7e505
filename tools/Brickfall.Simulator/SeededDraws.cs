namespace Brickfall.Simulator;

/// <summary>
/// A stream of draws fixed by its seed (SplitMix64), so a plan made from the same seed is the same on every machine
/// and every .NET version, and each player's stream depends only on the run's seed and the player's number.
/// </summary>
public sealed class SeededDraws(ulong seed)
{
    private ulong _state = seed;

    /// <summary>A stream for one part of the run, e.g. (seed, player): mixing keeps neighbouring keys apart.</summary>
    public static SeededDraws For(params long[] keys)
    {
        var state = 0x9E3779B97F4A7C15UL;
        foreach (var key in keys) state = Mix(state ^ (ulong)key);
        return new SeededDraws(state);
    }

    public ulong NextBits()
    {
        _state += 0x9E3779B97F4A7C15UL;
        return Mix(_state);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => (NextBits() >> 11) * (1.0 / (1UL << 53));

    /// <summary>Uniform in [min, max).</summary>
    public int Next(int min, int max) => max <= min ? min : min + (int)(NextBits() % (ulong)(max - min));

    /// <summary>A seed for the game's random numbers.</summary>
    public int NextSeed() => (int)(NextBits() & int.MaxValue);

    private static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
