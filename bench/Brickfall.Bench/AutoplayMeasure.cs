using System.Diagnostics;
using System.Globalization;
using Brickfall.Gameplay;
using Brickfall.Runtime;
using Brickfall.Save;

namespace Brickfall.Bench;

/// <summary>
/// How fast the built-in autoplayer gets through a game headless on the 60 fps clock: a game around floor 100 with 100 balls,
/// the last seven floors generated as the game would have them, played for a number of turns.
/// </summary>
internal static class AutoplayMeasure
{
    private const int Floor = 100;
    private const int VisibleFloors = 7;
    private const int Coins = 1_000_000;

    public static void Run(int ballCount, int turns)
    {
        using var session = new GameSession(1.0 / 60.0, seed: 7);
        Engine engine = session.Engine;
        var game = session.Game;
        Board board = game.mBoard ?? throw new InvalidOperationException("No board.");
        DataUser user = DataUser.Instance ?? throw new InvalidOperationException("No user data.");

        // A game at floor 100: the older floors are empty, the visible ones generated at their own floor index.
        board.DestroyAllChild();
        engine.Frame();
        var rows = new List<List<int>>();
        for (int floor = 0; floor < Floor; floor++)
        {
            board.mCurrentFloorIndex = floor;
            rows.Add(floor < Floor - VisibleFloors ? Enumerable.Repeat(BoardCell.Empty, BoardCell.Columns).ToList() : board.GetFloorList());
        }

        board.StartNewGame(rows);
        game.mCurrentBallsNum = ballCount;
        user.SetBallNum(ballCount);
        // Enough coins that a game over is continued, not given up (which would start again with one ball).
        user.AddCoins(Coins);
        engine.RunFor(2.0);

        var input = new ScriptedInput();
        engine.InputSource = input;
        var bot = new GameObject("Autoplayer").AddComponent<Autoplayer>();
        bot.Input = input;
        bot.TurnLimit = turns;

        double simStart = engine.GameTime;
        long allocStart = GC.GetAllocatedBytesForCurrentThread();
        var wall = Stopwatch.StartNew();
        const int maxFrames = 60 * 60 * 60;
        for (int i = 0; i < maxFrames && !engine.QuitRequested; i++)
        {
            engine.Frame();
        }

        wall.Stop();
        long frames = (long)Math.Round((engine.GameTime - simStart) * 60);
        double sim = engine.GameTime - simStart;
        double wallS = wall.Elapsed.TotalSeconds;
        double allocPerFrame = (GC.GetAllocatedBytesForCurrentThread() - allocStart) / (double)Math.Max(1, frames);
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"autoplay balls={ballCount} sim_s={sim:F1} wall_s={wallS:F2} speedup={sim / wallS:F1} turns={bot.Turns} floor={board.mCurrentFloorIndex + 1} balls_end={game.mCurrentBallsNum} continues={bot.Continues} alloc_bytes_per_frame={allocPerFrame:F0}"));
    }
}
