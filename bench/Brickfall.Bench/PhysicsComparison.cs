using System.Globalization;
using Brickfall.Physics;

namespace Brickfall.Bench;

/// <summary>Physics-only comparison of Brickfall.Physics against Aether.Physics2D on the same scene.</summary>
internal static class PhysicsComparison
{
    public static void Run(IReadOnlyList<int> ballCounts, int warmup = 100, int steps = 400)
    {
        foreach (int count in ballCounts)
        {
            BenchLayout layout = BenchLayout.Create(count, seed: count);
            var ours = new OursBoard(layout.Boxes, layout.Balls, BenchLayout.BallRadius);
            var aether = new AetherBoard(layout.Boxes, layout.Balls, BenchLayout.BallRadius);
            var (oursMs, oursAlloc) = StepMeasure.Run(ours.Step, BenchLayout.Dt, warmup, steps);
            var (aetherMs, aetherAlloc) = StepMeasure.Run(aether.Step, BenchLayout.Dt, warmup, steps);

            // Our step against the flat-array floor, interleaved step by step on fresh copies of the scene.
            var oursAgain = new OursBoard(layout.Boxes, layout.Balls, BenchLayout.BallRadius);
            var probe = new SweptCircleProbe(layout.Boxes, layout.Balls, BenchLayout.BallRadius);
            var (pairedOursMs, probeMs) = StepMeasure.RunPair(oursAgain.Step, probe.Step, BenchLayout.Dt, warmup, steps);
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"physics balls={count} ours_ms={oursMs:F4} aether_ms={aetherMs:F4} ratio={aetherMs / oursMs:F1} ours_ns_per_ball_step={oursMs * 1e6 / count:F0} ours_alloc_bytes_per_step={oursAlloc:F0} aether_alloc_bytes_per_step={aetherAlloc:F0} paired_ours_ns_per_ball_step={pairedOursMs * 1e6 / count:F0} probe_ns_per_ball_step={probeMs * 1e6 / count:F0} ratio_to_probe={pairedOursMs / probeMs:F2}"));
        }
    }

    /// <summary>
    /// Our step with the same balls among more and more boxes at the same density (a wider world): with the broadphase a
    /// ball's cost should not grow with them. Also the cost per move, per candidate obstacle and per impact.
    /// </summary>
    public static void BoxCounts(int ballCount, IReadOnlyList<int> boxCounts, int warmup = 100, int steps = 400)
    {
        foreach (int boxes in boxCounts)
        {
            BenchLayout layout = BenchLayout.WithSmallBoxes(ballCount, boxes, seed: ballCount);
            var ours = new OursBoard(layout.Boxes, layout.Balls, BenchLayout.BallRadius);
            var (oursMs, _) = StepMeasure.Run(ours.Step, BenchLayout.Dt, warmup, steps);
            ours.World.ResetCounters();
            for (int i = 0; i < steps; i++)
            {
                ours.Step(BenchLayout.Dt);
            }

            PhysicsCounters counted = ours.World.Counters;
            double moves = counted.Moves / (double)steps, candidates = counted.Candidates / (double)steps, impacts = counted.Impacts / (double)steps;
            double ns = oursMs * 1e6;
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"boxes balls={ballCount} boxes={layout.Boxes.Count} ours_ms={oursMs:F4} ns_per_ball_step={ns / ballCount:F0} ns_per_move={ns / moves:F0} ns_per_candidate={ns / Math.Max(1, candidates):F1} ns_per_impact={ns / Math.Max(1, impacts):F0} moves_per_step={moves:F0} candidates_per_move={candidates / moves:F2} impacts_per_step={impacts:F1}"));
        }
    }

    /// <summary>Worst speed drift of any ball after a long elastic flight, for both engines.</summary>
    public static void SpeedDrift(int ballCount, int steps)
    {
        BenchLayout layout = BenchLayout.Create(ballCount, seed: 1);
        var ours = new OursBoard(layout.Boxes, layout.Balls, BenchLayout.BallRadius);
        var aether = new AetherBoard(layout.Boxes, layout.Balls, BenchLayout.BallRadius);
        for (int i = 0; i < steps; i++)
        {
            ours.Step(BenchLayout.Dt);
            aether.Step(BenchLayout.Dt);
        }

        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"drift balls={ballCount} seconds={steps * BenchLayout.Dt:F0} ours_worst={ours.WorstSpeedDrift(BenchLayout.BallSpeed):E2} aether_worst={aether.WorstSpeedDrift(BenchLayout.BallSpeed):E2} aether_ccd={AetherBoard.ContinuousPhysics}"));
    }
}
