using Brickfall.Runtime;
using Brickfall.Save;

namespace Brickfall.Gameplay;

// Deciding what a new row holds. Every draw goes through EngineRandom so a seed replays a game.
public partial class Board
{
    public const string AddBallShowTimesKey = "AddBallShowTimes";
    public const string DoubleLifeShowTimesKey = "DoubleLifeShowTimes";
    public const string FakerShowTimesKey = "FakerShowTimes";

    // Floor index at which each band of the brick table starts, with its Random(min, max) range.
    private static readonly (int FromIndex, int Min, int Max)[] BrickNumBands =
    [
        (151, 4, 6),
        (121, 4, 5),
        (101, 3, 5),
        (81, 3, 4),
        (51, 2, 4),
        (31, 2, 3),
        (6, 1, 3),
    ];

    /// <summary>Generates the row for <see cref="mCurrentFloorIndex"/>, which the caller has already set.</summary>
    public List<int> GetFloorList()
    {
        var row = new List<int>(new int[BoardCell.Columns]);
        AddBricks(row);
        AddBalls(row);
        AddCoins(row);
        AddDoubleLife(row);
        AddFaker(row);
        return row;
    }

    public void AddBricks(List<int> row)
    {
        var n = GetRandomBrickNum();
        for (var k = 0; k < n; k++) row[DrawColumnHolding(row, BoardCell.Empty)] = BoardCell.Brick;
    }

    /// <summary>Every row carries one extra-ball pickup.</summary>
    public void AddBalls(List<int> row) => row[DrawColumnHolding(row, BoardCell.Empty)] = BoardCell.Ball;

    public void AddCoins(List<int> row)
    {
        if ((mCurrentFloorIndex + 1) % 5 != 0) return;
        PlacePickup(row, BoardCell.Coin);
    }

    public void AddDoubleLife(List<int> row)
    {
        if ((mCurrentFloorIndex + 1) % 3 != 0) return;
        if (EngineRandom.Range(0, 2) != 0) return;
        PlacePickup(row, BoardCell.DoubleLife);
    }

    public void AddFaker(List<int> row)
    {
        if ((mCurrentFloorIndex + 1) % 4 != 0) return;
        if (EngineRandom.Range(0, 3) >= 2) return;
        PlacePickup(row, BoardCell.Faker);
    }

    /// <summary>Bricks for the new row, from the band of the current floor index, one more while the last row is mostly cleared.</summary>
    public int GetRandomBrickNum()
    {
        var i = mCurrentFloorIndex;
        if (i < 6) return 1;

        var (min, max) = (0, 0);
        foreach (var band in BrickNumBands)
        {
            if (i < band.FromIndex) continue;
            (min, max) = (band.Min, band.Max);
            break;
        }

        // 0/0 is NaN and earns the bonus; n/0 with n > 0 is infinite and does not.
        var standing = (float)GetCurrentFloorBrickNum() / mLastFloorBrickNum;
        if (!(standing >= 0.5f))
        {
            min++;
            max++;
        }
        return EngineRandom.Range(min, max);
    }

    /// <summary>Columns of <paramref name="row"/> whose bricks are laid out as double bricks.</summary>
    internal List<int> CreateDoubleBricks(List<int> row)
    {
        var doubles = new List<int>();
        var i = mCurrentFloorIndex;
        if (i < 16 || (i + 1) % 5 != 0) return doubles;

        var columns = new List<int>();
        for (var c = 0; c < row.Count; c++)
            if (row[c] == BoardCell.Brick) columns.Add(c);
        if (columns.Count == 0) return doubles;

        if (i <= 50)
        {
            doubles.Add(columns[EngineRandom.Range(0, columns.Count)]);
            return doubles;
        }

        if (columns.Count < 2) return doubles;
        var picks = columns.Count / 2;
        for (var k = 0; k < picks; k++)
        {
            var at = EngineRandom.Range(0, columns.Count);
            doubles.Add(columns[at]);
            columns.RemoveAt(at);
        }
        return doubles;
    }

    /// <summary>Code-1 cells in the last row of the floor list; 0 when the list is empty.</summary>
    public int GetCurrentFloorBrickNum()
    {
        if (mBoardList.Count == 0) return 0;
        var count = 0;
        foreach (var cell in mBoardList[^1])
            if (cell == BoardCell.Brick) count++;
        return count;
    }

    public bool showAddBallGuide() => CountGuideShow(AddBallShowTimesKey);

    public bool showDoubleLifeGuide() => CountGuideShow(DoubleLifeShowTimesKey);

    public bool showFakerGuide() => CountGuideShow(FakerShowTimesKey);

    /// <summary>Counts one more check under <paramref name="key"/>; true only for the first one.</summary>
    private static bool CountGuideShow(string key)
    {
        var store = GameSaveData.Instance;
        if (store is null) return false;
        var shown = store.LoadReadable<int>(key);
        store.Save(key, Counter.Add(shown, 1));
        return shown == 0;
    }

    /// <summary>The pickup takes a free cell, else a brick if at least two stand; otherwise the row gets none.</summary>
    private static void PlacePickup(List<int> row, int code)
    {
        if (row.Contains(BoardCell.Empty)) row[DrawColumnHolding(row, BoardCell.Empty)] = code;
        else if (row.Count(static c => c == BoardCell.Brick) >= 2) row[DrawColumnHolding(row, BoardCell.Brick)] = code;
    }

    private static int DrawColumnHolding(List<int> row, int code)
    {
        while (true)
        {
            var c = EngineRandom.Range(0, BoardCell.Columns);
            if (row[c] == code) return c;
        }
    }
}
