using System.Diagnostics;
using System.Globalization;
using Brickfall.Platform;
using Brickfall.Runtime;
using Brickfall.Startup;
using Brickfall.Window;
using Raylib_cs;

namespace Brickfall.Bench;

/// <summary>
/// The real window playing a turn with N balls, beside a bare window of the same size that draws nothing, one after the
/// other in this process (run with <c>--window</c>, needs a display): frames per second at the game's 60 fps target,
/// main-thread CPU milliseconds per frame, and bytes the frame loop allocates per frame. Under Xvfb the GL is Mesa's
/// software rasteriser, so the figures are a ceiling set by the CPU, not what a GPU machine gets.
/// </summary>
internal static class WindowMeasure
{
    private const double WarmupSeconds = 2.0;
    // Break effects stay out 4 s of game time, so their stock grows for at least that many frames; it grows again
    // whenever more bricks than ever break within 4 s (the bench puts broken bricks back at once), so the warm-up is
    // 30 s of game time, after which new peaks are rare.
    private const int WarmupFrames = 1800;
    private const int BareWarmupFrames = 120;
    private const double MeasureSeconds = 8.0;
    private const int TurnRank = 12;
    private const ConfigFlags Flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;

    /// <param name="shotPath">When set, the game's window writes its frame there once warmed up, to look at.</param>
    /// <param name="rows">Rows of the board; past seven the lowest lie beyond the lose line, so the game is over at once and every brick put back there ends it again.</param>
    public static void Run(int ballCount, int rounds, string? shotPath = null, int rows = FullBoard.Rows)
    {
        if (DisplayProbe.MissingDisplayReason() is { } reason)
        {
            Console.WriteLine($"window skipped: {reason}");
            return;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        for (int round = 0; round < rounds; round++)
        {
            Print("bare", 0, Bare(), 0);
            Print("game", ballCount, Game(ballCount, shotPath, rows), rows);
        }
    }

    private static void Print(string kind, int balls, FrameFigures f, int rows) =>
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"window kind={kind} balls={balls} rows={rows} fps={f.Fps:F1} main_thread_cpu_ms_per_frame={f.CpuMsPerFrame:F2} alloc_bytes_per_frame={f.BytesPerFrame:F0} frames={f.Frames} warmup_frames={f.WarmupFrames}"));

    /// <summary>A window of the game's size and flags that only clears itself.</summary>
    private static FrameFigures Bare()
    {
        Raylib.SetConfigFlags(Flags);
        Raylib.InitWindow(GameHost.WindowWidth, GameHost.WindowHeight, "bare");
        Raylib.SetTargetFPS(60);
        try
        {
            return Measure(BareWarmupFrames, static () => { }, () =>
            {
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Raylib_cs.Color.Black);
                Raylib.EndDrawing();
            });
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>The game's window showing the turn of the bench's <c>turn</c> line, frames paced by the window.</summary>
    private static FrameFigures Game(int ballCount, string? shotPath, int rows)
    {
        using var session = new GameSession(1.0 / 60, seed: ballCount, logToFile: true);
        FullBoard board = FullBoard.Build(session, ballCount, seed: ballCount, rankTop: TurnRank, realTurn: true, rows: rows);
        Engine engine = session.Engine;
        var settings = new WindowSettings("Brickfall bench", GameHost.WindowWidth, GameHost.WindowHeight, Path.Combine(Application.StreamingAssetsPath, "Fonts"),
            shotPath, engine.FrameCount + WarmupFrames);
        using var window = GameWindow.Open(settings, SceneDrawer.Collect);
        window.Attach(engine);
        engine.TargetFrameRate = 60;
        return Measure(WarmupFrames, () => board.KeepTurnGoing(TurnRank), () =>
        {
            engine.Frame(1.0 / 60);
            window.Present(engine);
        });
    }

    /// <summary>Runs frames for a while; bytes are counted over <paramref name="frame"/> only, not what the bench does <paramref name="between"/> frames.</summary>
    private static FrameFigures Measure(int warmupFrames, Action between, Action frame)
    {
        var watch = Stopwatch.StartNew();
        int warmup = 0;
        for (; warmup < warmupFrames || watch.Elapsed.TotalSeconds < WarmupSeconds; warmup++)
        {
            between();
            frame();
        }

        double cpuStart = ThreadCpuMs();
        long bytes = 0;
        long start = Stopwatch.GetTimestamp();
        int frames = 0;
        while (Stopwatch.GetElapsedTime(start).TotalSeconds < MeasureSeconds)
        {
            between();
            long before = GC.GetAllocatedBytesForCurrentThread();
            frame();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            frames++;
        }

        double seconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        double cpu = ThreadCpuMs() - cpuStart;
        return new FrameFigures(frames / seconds, cpu / frames, bytes / (double)frames, frames, warmup);
    }

    /// <summary>CPU time of the calling thread (user and system), from the kernel's per-thread counters in clock ticks of 10 ms.</summary>
    private static double ThreadCpuMs()
    {
        string stat = File.ReadAllText("/proc/thread-self/stat");
        string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        // After the name: state is field 3, utime field 14 and stime field 15 (1-based in the stat file).
        long ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return ticks * 10.0;
    }

    private readonly record struct FrameFigures(double Fps, double CpuMsPerFrame, double BytesPerFrame, int Frames, int WarmupFrames);
}
