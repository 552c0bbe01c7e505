using Brickfall.Gameplay;

namespace Brickfall.Save;

/// <summary>
/// Holds a loaded progress record and checkpoint to what a game can produce. Every row of the board carries one
/// extra-ball pickup and a game starts with as many balls as rows, so the ball count never passes the floors reached
/// plus one; a checkpoint is a floor the player reached, either in the game in progress or in one given up (which
/// raised the best score to it).
/// </summary>
internal static class ProgressCheck
{
    private static readonly int[] KnownCodes =
        [BoardCell.Empty, BoardCell.Brick, BoardCell.Ball, BoardCell.Coin, BoardCell.DoubleLife, BoardCell.Faker];

    /// <summary>Highest floor number the saved progress shows the player has reached.</summary>
    public static int FloorsReached(DataUserSave record) => Math.Max(record.bestScore, record.boardList.Count);

    /// <summary>
    /// Puts every field that no game could have written back to its default (the board with its ball count, so that
    /// the next game starts from the checkpoint) and returns why, or an empty list when the record is sound.
    /// </summary>
    public static List<string> Repair(DataUserSave record)
    {
        var problems = new List<string>();
        if (record.coins < 0)
        {
            problems.Add("coins " + record.coins + " is negative");
            record.coins = 0;
        }
        if (record.bestScore < 0)
        {
            problems.Add("bestScore " + record.bestScore + " is negative");
            record.bestScore = 0;
        }
        if (record.boardList is null)
        {
            record.boardList = new();
        }
        else if (BoardProblem(record.boardList) is { } board)
        {
            problems.Add(board);
            record.boardList = new();
            record.ballNum = 1;
        }

        var mostBalls = FloorsReached(record) + 1;
        if (record.ballNum < 1 || record.ballNum > mostBalls)
        {
            problems.Add("ballNum " + record.ballNum + " is outside 1.." + mostBalls);
            record.ballNum = Math.Clamp(record.ballNum, 1, mostBalls);
        }
        return problems;
    }

    /// <summary>Why <paramref name="checkpoint"/> cannot belong to <paramref name="record"/>, or null.</summary>
    public static string? CheckpointProblem(int checkpoint, DataUserSave record)
    {
        var reached = FloorsReached(record);
        return checkpoint < 0 || checkpoint > reached ? "checkpoint " + checkpoint + " is outside 0.." + reached : null;
    }

    private static string? BoardProblem(List<List<int>> board)
    {
        for (var r = 0; r < board.Count; r++)
        {
            var row = board[r];
            if (row is null) return "boardList row " + r + " is null";
            if (row.Count != BoardCell.Columns) return "boardList row " + r + " has " + row.Count + " cells";
            foreach (var code in row)
                if (Array.IndexOf(KnownCodes, code) < 0) return "boardList row " + r + " holds the unknown code " + code;
        }
        return null;
    }
}
