using System.Diagnostics;

namespace Brickfall.Bench;

/// <summary>Median wall time and heap allocation per call of a step function.</summary>
internal static class StepMeasure
{
    public static (double MedianMs, double AllocBytesPerStep) Run(Action<float> step, float dt, int warmup, int steps)
    {
        // Warm up for a minimum time too, so the JIT has moved the hot code to its optimised tier.
        long warmUntil = Stopwatch.GetTimestamp() + Stopwatch.Frequency;
        for (int i = 0; i < warmup || Stopwatch.GetTimestamp() < warmUntil; i++)
        {
            step(dt);
        }

        var times = new double[steps];
        long allocated = 0;
        for (int i = 0; i < steps; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            step(dt);
            long end = Stopwatch.GetTimestamp();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            times[i] = (end - start) * 1000.0 / Stopwatch.Frequency;
        }

        Array.Sort(times);
        return (times[steps / 2], allocated / (double)steps);
    }
}
