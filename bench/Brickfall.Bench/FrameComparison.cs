using System.Diagnostics;
using System.Globalization;
using Brickfall.Runtime;

namespace Brickfall.Bench;

/// <summary>
/// Our whole headless frame (input, one physics step with its callbacks, updates, tweens, routines, late updates) in the real
/// main scene with N balls in flight among a full board, against Aether's bare step of the same bodies.
/// </summary>
internal static class FrameComparison
{
    private const double WarmupSeconds = 2.0;
    private const int WarmupFrames = 200;
    private const int Frames = 400;

    public static void Run(IReadOnlyList<int> ballCounts)
    {
        foreach (int count in ballCounts)
        {
            using var session = new GameSession(Engine.FixedStep, seed: count);
            FullBoard board = FullBoard.Build(session, count, seed: count);
            Engine engine = session.Engine;

            // Exactly one fixed step per frame.
            double dt = Engine.FixedStep;
            long warmUntil = Stopwatch.GetTimestamp() + (long)(WarmupSeconds * Stopwatch.Frequency);
            for (int i = 0; i < WarmupFrames || Stopwatch.GetTimestamp() < warmUntil; i++)
            {
                board.TopUpRanks();
                engine.Frame(dt);
            }

            var times = new double[Frames];
            long allocated = 0;
            long stepsBefore = engine.FixedStepCount;
            for (int i = 0; i < Frames; i++)
            {
                board.TopUpRanks();
                long before = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                engine.Frame(dt);
                long end = Stopwatch.GetTimestamp();
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                times[i] = (end - start) * 1000.0 / Stopwatch.Frequency;
            }

            long steps = engine.FixedStepCount - stepsBefore;
            if (steps != Frames)
            {
                throw new InvalidOperationException($"Expected one physics step per frame, got {steps} in {Frames} frames.");
            }

            if (board.BallsInFlight != count)
            {
                throw new InvalidOperationException($"Expected {count} balls in flight, found {board.BallsInFlight}.");
            }

            Array.Sort(times);
            double frameMs = times[Frames / 2];

            var (boxes, balls, radius) = FullBoard.Snapshot(session.Physics.World);
            if (balls.Count != count)
            {
                throw new InvalidOperationException($"Expected {count} ball bodies, found {balls.Count}.");
            }

            var aether = new AetherBoard(boxes, balls, radius);
            var (aetherMs, _) = StepMeasure.Run(aether.Step, Engine.FixedStep, WarmupFrames, Frames);

            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"balls={count} frame_ms={frameMs:F4} aether_ms={aetherMs:F4} ratio={frameMs / aetherMs:F2} alloc_bytes_per_frame={allocated / (double)Frames:F0}"));
        }
    }
}
