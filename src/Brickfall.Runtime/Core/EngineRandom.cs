namespace Brickfall.Runtime;

/// <summary>The engine's one random source. Seed it to reproduce a game.</summary>
public static class EngineRandom
{
    private static readonly RunLocal<System.Random> Source = new("EngineRandom", () => new System.Random());

    public static void InitState(int seed) => Source.Value = new System.Random(seed);

    /// <summary>A uniform integer with min ≤ n &lt; max; min when max ≤ min.</summary>
    public static int Range(int min, int max) => max <= min ? min : Source.Value.Next(min, max);

    /// <summary>A uniform float with min ≤ x ≤ max.</summary>
    public static float Range(float min, float max) => min + (float)Source.Value.NextDouble() * (max - min);

    public static float Value => (float)Source.Value.NextDouble();
}
