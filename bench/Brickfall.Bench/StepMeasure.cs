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

    /// <summary>
    /// Two step functions timed in alternating blocks of steps, so that load on the machine falls on both alike while each
    /// keeps its own code and data warm within a block.
    /// </summary>
    public static (double FirstMedianMs, double SecondMedianMs) RunPair(Action<float> first, Action<float> second, float dt, int warmup, int steps)
    {
        const int Block = 20;
        long warmUntil = Stopwatch.GetTimestamp() + Stopwatch.Frequency;
        for (int i = 0; i < warmup || Stopwatch.GetTimestamp() < warmUntil; i++)
        {
            first(dt);
            second(dt);
        }

        var a = new Timings(steps);
        var b = new Timings(steps);
        for (int done = 0; done < steps; done += Block)
        {
            int block = Math.Min(Block, steps - done);
            TimeBlock(first, dt, block, a);
            TimeBlock(second, dt, block, b);
        }

        return (a.P50, b.P50);
    }

    private static void TimeBlock(Action<float> step, float dt, int count, Timings into)
    {
        for (int i = 0; i < count; i++)
        {
            long start = Stopwatch.GetTimestamp();
            step(dt);
            into.Add((Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency);
        }
    }
}
