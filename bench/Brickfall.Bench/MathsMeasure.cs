using System.Diagnostics;
using Brickfall.Runtime;

namespace Brickfall.Bench;

/// <summary>What one call of the game's own trigonometry and powers costs against the platform's, over a million angles.</summary>
public static class MathsMeasure
{
    public static void Run(int calls = 1_000_000)
    {
        var inputs = new float[1024];
        var random = new Random(3);
        for (var i = 0; i < inputs.Length; i++) inputs[i] = random.NextSingle() * 8 - 4;
        foreach (var (name, ours, platform) in new (string, Func<float, float>, Func<float, float>)[]
        {
            ("sin", GameMath.Sin, MathF.Sin),
            ("cos", GameMath.Cos, MathF.Cos),
            ("atan2", x => GameMath.Atan2(x, 1.25f), x => MathF.Atan2(x, 1.25f)),
            ("pow", x => GameMath.Pow(2, x), x => MathF.Pow(2, x)),
        })
        {
            Time(ours, inputs, calls);
            Time(platform, inputs, calls);
            var oursNs = Time(ours, inputs, calls);
            var platformNs = Time(platform, inputs, calls);
            Console.WriteLine(FormattableString.Invariant($"maths function={name} game_ns_per_call={oursNs:F1} platform_ns_per_call={platformNs:F1} ratio={oursNs / platformNs:F2}"));
        }
    }

    private static double Time(Func<float, float> f, float[] inputs, int calls)
    {
        var sum = 0f;
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < calls; i++) sum += f(inputs[i & (inputs.Length - 1)]);
        watch.Stop();
        if (sum == 12345.678f) Console.WriteLine(sum);
        return watch.Elapsed.TotalNanoseconds / calls;
    }
}
