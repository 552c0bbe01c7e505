using System.Diagnostics;
using System.Globalization;
using Brickfall.Runtime;

namespace Brickfall.Bench;

/// <summary>
/// Where a steady frame's time and allocation go (run with <c>--profile</c>): the physics system's step (transform sync,
/// world step, callbacks) and the bare world step timed on their own, and the types the runtime samples as allocated.
/// </summary>
internal static class FrameProfile
{
    private const int Frames = 400;

    public static void Run(IReadOnlyList<int> ballCounts, int sampleFrames)
    {
        foreach (int count in ballCounts)
        {
            using var session = new GameSession(Engine.FixedStep, seed: count);
            FullBoard board = FullBoard.Build(session, count, seed: count);
            Engine engine = session.Engine;
            Physics2DSystem physics = session.Physics;
            double dt = Engine.FixedStep;
            Warm(() => { board.TopUpRanks(); engine.Frame(dt); });

            double frame = Median(() => engine.Frame(dt), board);
            double system = Median(() => physics.Step(Engine.FixedStep), board);
            double world = Median(() => physics.World.Step(Engine.FixedStep), board);
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"profile balls={count} frame_ms={frame:F4} physics_system_step_ms={system:F4} world_step_ms={world:F4} sync_and_callbacks_ms={system - world:F4} rest_of_frame_ms={frame - system:F4}"));

            // The same frame with the pointer off the screen, which skips the per-frame UI hit test.
            engine.InputSource = new StillPointer(inside: false);
            Warm(() => { board.TopUpRanks(); engine.Frame(dt); }, seconds: 0.5);
            double outside = Median(() => engine.Frame(dt), board);
            double outsideAlloc = AllocPerFrame(engine, board);
            engine.InputSource = new StillPointer(inside: true);
            engine.Frame(dt);
            double insideAlloc = AllocPerFrame(engine, board);
            engine.InputSource = null;
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"profile balls={count} pointer_outside_frame_ms={outside:F4} pointer_outside_alloc_bytes_per_frame={outsideAlloc:F0} pointer_inside_alloc_bytes_per_frame={insideAlloc:F0}"));

            Transform ball = session.Game.mPlayer!.mShootedBalls[0].Transform;
            Transform canvas = session.Game.Transform.Parent!;
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"profile balls={count} ball_depth={Depth(ball)} ball_position_ns={Nanoseconds(() => _ = ball.Position):F1} ball_lossy_scale_ns={Nanoseconds(() => _ = ball.LossyScale):F1} ball_active_in_hierarchy_ns={Nanoseconds(() => _ = ball.GameObject.ActiveInHierarchy):F1} canvas_position_ns={Nanoseconds(() => _ = canvas.Position):F1}"));

            using var listener = new AllocationListener();
            for (int i = 0; i < sampleFrames; i++)
            {
                board.TopUpRanks();
                engine.Frame(dt);
            }

            foreach (var (type, ticks) in listener.Counts.OrderByDescending(p => p.Value))
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"profile balls={count} allocated_type={type} samples={ticks}"));
            }
        }

        // Brick labels at ranks the runtime has no cached string for, as on high floors.
        foreach (int count in ballCounts)
        {
            using var session = new GameSession(Engine.FixedStep, seed: count);
            FullBoard board = FullBoard.Build(session, count, seed: count, rankTop: 1000);
            Warm(() => { board.TopUpRanks(); session.Engine.Frame(Engine.FixedStep); }, seconds: 0.5);
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"profile balls={count} ranks=800..1000 alloc_bytes_per_frame={AllocPerFrame(session.Engine, board):F0}"));
        }
    }

    /// <summary>The types a real turn allocates (log lines, tweens, rebuilt bricks), sampled by the runtime.</summary>
    public static void TurnAllocations(int count, int frames, bool realTurn, int rows = FullBoard.Rows)
    {
        const int rank = 12;
        string line = realTurn ? "turn" : "flight";
        using var session = new GameSession(Engine.FixedStep, seed: count, logToFile: realTurn);
        FullBoard board = FullBoard.Build(session, count, seed: count, rankTop: realTurn ? rank : FullBoard.CachedRankTop, realTurn: realTurn, rows: rows);
        Engine engine = session.Engine;
        if (realTurn) engine.Renderer = new DrawListRenderer();
        void BetweenFrames()
        {
            if (realTurn) board.KeepTurnGoing(rank);
            else board.TopUpRanks();
        }

        Warm(() => { BetweenFrames(); engine.Frame(Engine.FixedStep); });
        long before = GC.GetAllocatedBytesForCurrentThread();
        using var listener = new AllocationListener();
        for (int i = 0; i < frames; i++)
        {
            BetweenFrames();
            engine.Frame(Engine.FixedStep);
        }

        double perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"profile {line} balls={count} rows={rows} alloc_bytes_per_frame={perFrame:F0} (with what the bench does between frames)"));
        foreach (var (type, ticks) in listener.Counts.OrderByDescending(p => p.Value))
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"profile {line} balls={count} rows={rows} allocated_type={type} samples={ticks}"));
        }
    }

    private static int Depth(Transform t)
    {
        int depth = 0;
        for (Transform? p = t.Parent; p is not null; p = p.Parent)
        {
            depth++;
        }

        return depth;
    }

    private static double Nanoseconds(Action call)
    {
        const int calls = 1_000_000;
        for (int i = 0; i < calls; i++)
        {
            call();
        }

        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < calls; i++)
        {
            call();
        }

        return (Stopwatch.GetTimestamp() - start) * 1e9 / Stopwatch.Frequency / calls;
    }

    private static double AllocPerFrame(Engine engine, FullBoard board)
    {
        long allocated = 0;
        for (int i = 0; i < Frames; i++)
        {
            board.TopUpRanks();
            long before = GC.GetAllocatedBytesForCurrentThread();
            engine.Frame(Engine.FixedStep);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        return allocated / (double)Frames;
    }

    private static void Warm(Action frame, double seconds = 2.0)
    {
        long warmUntil = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        for (int i = 0; i < 200 || Stopwatch.GetTimestamp() < warmUntil; i++)
        {
            frame();
        }
    }

    private static double Median(Action step, FullBoard board)
    {
        var times = new double[Frames];
        for (int i = 0; i < Frames; i++)
        {
            board.TopUpRanks();
            long start = Stopwatch.GetTimestamp();
            step();
            times[i] = (Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency;
        }

        Array.Sort(times);
        return times[Frames / 2];
    }

    /// <summary>A pointer resting mid-screen, over the screen or off it.</summary>
    private sealed class StillPointer(bool inside) : IInputSource
    {
        public void Poll(InputState state) => state.SetPointer(InputState.ScreenSize / 2, held: false, inside);
    }
}
