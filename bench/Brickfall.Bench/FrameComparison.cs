using System.Diagnostics;
using System.Globalization;
using Brickfall.Physics;
using Brickfall.Runtime;
using nkast.Aether.Physics2D;

namespace Brickfall.Bench;

/// <summary>
/// Our whole headless frame in the real main scene with N balls among a full board, against Aether's bare step of the same
/// bodies, run interleaved (one of ours, one Aether step with continuous collision, one without) so that load on the machine
/// falls on all three alike.
/// </summary>
/// <remarks>
/// <c>flight</c> is the older measurement kept for comparison: no draw list, no log file, ranks topped up so nothing breaks,
/// a solid floor instead of the landing edge. <c>turn</c> is what a player gets short of the GPU: the draw list is built,
/// the log goes to its file, bricks break and are rebuilt, balls land and are fired again.
/// </remarks>
internal static class FrameComparison
{
    private const double WarmupSeconds = 2.0;
    private const int WarmupFrames = 200;
    private const int Frames = 600;
    private const int TurnRank = 12;

    public static void Run(IReadOnlyList<int> ballCounts, bool realTurn)
    {
        foreach (int count in ballCounts)
        {
            // The turn is also set against Aether stepping the flight scene of as many balls, all of them in the air.
            AetherBoard? flightAether = realTurn ? FlightAether(count) : null;
            using var session = new GameSession(Engine.FixedStep, seed: count, logToFile: realTurn);
            FullBoard board = FullBoard.Build(session, count, seed: count, rankTop: realTurn ? TurnRank : FullBoard.CachedRankTop, realTurn: realTurn);
            Engine engine = session.Engine;
            if (realTurn)
            {
                engine.Renderer = new DrawListRenderer();
            }

            void BetweenFrames()
            {
                if (realTurn) board.KeepTurnGoing(TurnRank);
                else board.TopUpRanks();
            }

            // Exactly one fixed step per frame.
            double dt = Engine.FixedStep;
            long warmUntil = Stopwatch.GetTimestamp() + (long)(WarmupSeconds * Stopwatch.Frequency);
            for (int i = 0; i < WarmupFrames || Stopwatch.GetTimestamp() < warmUntil; i++)
            {
                BetweenFrames();
                engine.Frame(dt);
            }

            var (boxes, balls, radius) = FullBoard.Snapshot(session.Physics.World);
            var aether = new AetherBoard(boxes, balls, radius);
            var aetherNoCcd = new AetherBoard(boxes, balls, radius);
            for (int i = 0; i < WarmupFrames; i++)
            {
                StepAether(aether, ccd: true);
                StepAether(aetherNoCcd, ccd: false);
            }

            var ours = new Timings(Frames);
            var withCcd = new Timings(Frames);
            var withoutCcd = new Timings(Frames);
            var flight = new Timings(Frames);
            if (flightAether is not null)
            {
                for (int i = 0; i < WarmupFrames; i++) StepAether(flightAether, ccd: true);
            }

            long allocated = 0;
            session.Physics.World.ResetCounters();
            long stepsBefore = engine.FixedStepCount;
            int brokenBefore = board.BricksBroken, respawnedBefore = board.BallsRespawned;
            for (int i = 0; i < Frames; i++)
            {
                BetweenFrames();
                long before = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                engine.Frame(dt);
                long end = Stopwatch.GetTimestamp();
                allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                ours.Add(Ms(start, end));
                withCcd.Add(StepAether(aether, ccd: true));
                withoutCcd.Add(StepAether(aetherNoCcd, ccd: false));
                if (flightAether is not null) flight.Add(StepAether(flightAether, ccd: true));
            }

            Settings.ContinuousPhysics = true;
            PhysicsCounters counted = session.Physics.World.Counters;
            long steps = engine.FixedStepCount - stepsBefore;
            if (steps != Frames)
            {
                throw new InvalidOperationException($"Expected one physics step per frame, got {steps} in {Frames} frames.");
            }

            if (!realTurn && board.BallsInFlight != count)
            {
                throw new InvalidOperationException($"Expected {count} balls in flight, found {board.BallsInFlight}.");
            }

            string turn = realTurn
                ? string.Create(CultureInfo.InvariantCulture, $" {flight.Format("aether_flight_ms")} ratio_to_flight_aether={ours.P50 / flight.P50:F2} bricks_broken={board.BricksBroken - brokenBefore} balls_landed={board.BallsRespawned - respawnedBefore}")
                : "";
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"{(realTurn ? "turn" : "flight")} balls={count} {ours.Format("frame_ms")} {withCcd.Format("aether_ms")} {withoutCcd.Format("aether_noccd_ms")} ratio={ours.P50 / withCcd.P50:F2} ratio_noccd={ours.P50 / withoutCcd.P50:F2} alloc_bytes_per_frame={allocated / (double)Frames:F0} moves_per_step={counted.Moves / (double)steps:F0} candidates_per_move={counted.Candidates / (double)Math.Max(1, counted.Moves):F2} impacts_per_step={counted.Impacts / (double)steps:F1}{turn}"));
        }
    }

    /// <summary>Aether given the bodies of the flight scene with <paramref name="count"/> balls, after its warm-up.</summary>
    private static AetherBoard FlightAether(int count)
    {
        using var session = new GameSession(Engine.FixedStep, seed: count, logToFile: false);
        FullBoard.Build(session, count, seed: count);
        for (int i = 0; i < WarmupFrames; i++) session.Engine.Frame(Engine.FixedStep);
        var (boxes, balls, radius) = FullBoard.Snapshot(session.Physics.World);
        return new AetherBoard(boxes, balls, radius);
    }

    private static double StepAether(AetherBoard board, bool ccd)
    {
        Settings.ContinuousPhysics = ccd;
        long start = Stopwatch.GetTimestamp();
        board.Step(Engine.FixedStep);
        return Ms(start, Stopwatch.GetTimestamp());
    }

    private static double Ms(long start, long end) => (end - start) * 1000.0 / Stopwatch.Frequency;
}
