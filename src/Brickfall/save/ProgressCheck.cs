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
    /// Puts every field that no game could have written back within what a game writes, keeping all that is readable:
    /// on the board a cell of an unknown code is built empty, a short (or missing) row is filled with empty cells and a
    /// long one cut to the board's width, so the game in progress goes on. Returns what was wrong, or an empty list
    /// when the record is sound.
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
        else
        {
            RepairBoard(record.boardList, problems);
        }

        var mostBalls = FloorsReached(record) + 1;
        if (record.ballNum < 1 || record.ballNum > mostBalls)
        {
            problems.Add("ballNum " + record.ballNum + " is outside 1.." + mostBalls);
            record.ballNum = Math.Clamp(record.ballNum, 1, mostBalls);
        }
        return problems;
    }

    /// <summary>
    /// Why <paramref name="checkpoint"/> cannot belong to <paramref name="record"/>, or null. Beside a record that
    /// was damaged (<paramref name="recordSound"/> false) the record says nothing about the floors reached, so any
    /// checkpoint that is not negative is kept.
    /// </summary>
    public static string? CheckpointProblem(int checkpoint, DataUserSave record, bool recordSound = true)
    {
        if (checkpoint < 0) return "checkpoint " + checkpoint + " is negative";
        var reached = FloorsReached(record);
        return recordSound && checkpoint > reached ? "checkpoint " + checkpoint + " is outside 0.." + reached : null;
    }

    private static void RepairBoard(List<List<int>> board, List<string> problems)
    {
        for (var r = 0; r < board.Count; r++)
        {
            if (board[r] is null)
            {
                problems.Add("boardList row " + r + " is null (built empty)");
                board[r] = Enumerable.Repeat(BoardCell.Empty, BoardCell.Columns).ToList();
                continue;
            }
            var row = board[r];
            if (row.Count < BoardCell.Columns)
            {
                problems.Add("boardList row " + r + " has " + row.Count + " cells (filled with empty cells)");
                row.AddRange(Enumerable.Repeat(BoardCell.Empty, BoardCell.Columns - row.Count));
            }
            else if (row.Count > BoardCell.Columns)
            {
                problems.Add("boardList row " + r + " has " + row.Count + " cells (cut to " + BoardCell.Columns + ")");
                row.RemoveRange(BoardCell.Columns, row.Count - BoardCell.Columns);
            }
            for (var c = 0; c < row.Count; c++)
            {
                if (Array.IndexOf(KnownCodes, row[c]) >= 0) continue;
                problems.Add("boardList row " + r + " cell " + c + " holds the unknown code " + row[c] + " (built empty)");
                row[c] = BoardCell.Empty;
            }
        }
    }
}
