/*
 * Tests how a Board draws its rows: the number of bricks, the extra ball, the pickups, the double
 * bricks and the one-time guides. BoardAt builds a board directly, without a game, from a floor
 * index and the share of bricks left in the newest row. BandOf and BonusApplies restate the
 * expected rules, and the tests compare them with many random draws. Floors are numbered from one
 * in the pickup rules, so floor n has index n - 1.
 */
using Brickfall.Gameplay;
using Brickfall.Runtime;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Gameplay;

public sealed class BoardGenerationTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the scope exists when the generator
    /// is seeded.
    /// </summary>
    private readonly EngineTestScope _scope = new();

    /// <summary>
    /// xUnit creates a new instance for each test case, so each case starts from the same seed and
    /// its random draws repeat from run to run.
    /// </summary>
    public BoardGenerationTests() => EngineRandom.InitState(20240611);

    public void Dispose() => _scope.Dispose();

    /// <summary>A board whose newest row has <paramref name="standing"/> bricks out of <paramref name="atStart"/> at the start.</summary>
    private static Board BoardAt(int index, int standing = 1, int atStart = 1)
    {
        var board = new GameObject("Board").AddComponent<Board>();
        board.mCurrentFloorIndex = index;
        board.mLastFloorBrickNum = atStart;
        // The bricks fill the row from the left, since the count matters here and not the columns.
        // With standing at 0 the row is there but empty, which differs from having no rows.
        var last = new List<int>(new int[BoardCell.Columns]);
        for (var c = 0; c < standing; c++) last[c] = BoardCell.Brick;
        board.mBoardList.Add(last);
        return board;
    }

    /// <summary>
    /// Counts by cell code, so the same helper serves bricks, balls, pickups and empty cells.
    /// </summary>
    private static int Count(List<int> row, int code) => row.Count(c => c == code);

    /// <summary>The Random(min, max) range of the brick table, before the bonus.</summary>
    private static (int Min, int Max) BandOf(int i) => i switch
    {
        < 6 => (1, 2),
        <= 30 => (1, 3),
        <= 50 => (2, 3),
        <= 80 => (2, 4),
        <= 100 => (3, 4),
        <= 120 => (3, 5),
        <= 150 => (4, 5),
        _ => (4, 6),
    };

    /// <summary>
    /// The negated comparison is deliberate arithmetic: 0/0 gives NaN, for which &gt;= is false, so
    /// the bonus applies, while 1/0 is infinite and gives none. Rewriting it as &lt; 0.5 would lose
    /// the NaN case. Below index 6 the bonus never applies.
    /// </summary>
    private static bool BonusApplies(int i, int standing, int atStart) => i >= 6 && !((float)standing / atStart >= 0.5f);

    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(5, 1, 1)]
    [InlineData(6, 1, 2)]
    [InlineData(30, 1, 2)]
    [InlineData(31, 2, 2)]
    [InlineData(50, 2, 2)]
    [InlineData(51, 2, 3)]
    [InlineData(80, 2, 3)]
    [InlineData(81, 3, 3)]
    [InlineData(100, 3, 3)]
    [InlineData(101, 3, 4)]
    [InlineData(120, 3, 4)]
    [InlineData(121, 4, 4)]
    [InlineData(150, 4, 4)]
    [InlineData(151, 4, 5)]
    [InlineData(999, 4, 5)]
    public void BrickCountsFollowTheTableAndTheBonusAddsOne(int index, int lowest, int highest)
    {
        // Two of two bricks standing is a share of 1 and earns no bonus; none of two is a share of
        // 0 and does, from index 6 on.
        var kept = BoardAt(index, standing: 2, atStart: 2);
        var cleared = BoardAt(index, standing: 0, atStart: 2);
        var bonus = index < 6 ? 0 : 1;

        // Collecting 300 draws in a set shows which values can occur, so both a missing value and
        // one out of range fail the comparison.
        var withoutBonus = Enumerable.Range(0, 300).Select(_ => kept.GetRandomBrickNum()).ToHashSet();
        var withBonus = Enumerable.Range(0, 300).Select(_ => cleared.GetRandomBrickNum()).ToHashSet();

        Assert.Equal(Enumerable.Range(lowest, highest - lowest + 1).ToHashSet(), withoutBonus);
        // The bonus moves the range without widening it. At index 51 the counts 2 and 3 become 3
        // and 4.
        Assert.Equal(Enumerable.Range(lowest + bonus, highest - lowest + 1).ToHashSet(), withBonus);
    }

    [Theory]
    [InlineData(0, 0, 3)] // 0/0 is NaN: bonus
    [InlineData(1, 0, 2)] // n/0 is infinite: no bonus
    [InlineData(0, 3, 3)] // the newest row fully cleared
    [InlineData(1, 3, 3)]
    [InlineData(1, 2, 2)] // exactly one half: no bonus
    [InlineData(2, 3, 2)]
    [InlineData(4, 3, 2)]
    public void TheBonusDependsOnTheShareOfBricksStillStanding(int standing, int atStart, int expected)
    {
        // At index 40 the range (2, 3) excludes its upper end, so the draw is certain to be 2, and
        // a result of 3 can come only from the bonus.
        var board = BoardAt(40, standing, atStart);

        Assert.Equal(expected, board.GetRandomBrickNum());
    }

    [Fact]
    public void WithNoRowsYetTheStandingCountIsZero()
    {
        var board = BoardAt(40, atStart: 0);
        board.mBoardList.Clear();

        Assert.Equal(0, board.GetCurrentFloorBrickNum());
        // With no bricks at the start either, the share is 0/0, which counts as a bonus and turns
        // 2 into 3.
        Assert.Equal(3, board.GetRandomBrickNum());
    }

    [Theory]
    [InlineData(new[] { 1, 1, 0, 2, 1, 3, 1 }, 4)]
    [InlineData(new[] { 0, 2, 3, 5, 6, 0, 0 }, 0)]
    [InlineData(new[] { 1, 1, 1, 1, 1, 1, 2 }, 6)]
    public void TheStandingCountReadsOnlyTheLastRow(int[] last, int expected)
    {
        var board = BoardAt(10);
        // An older row with six bricks goes in front, so a count that took in more than the last
        // row would come out too high.
        board.mBoardList.Insert(0, [1, 1, 1, 1, 1, 1, 2]);
        board.mBoardList[^1] = [.. last];

        Assert.Equal(expected, board.GetCurrentFloorBrickNum());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void EarlyFloorsHoldOneBrickAndOneExtraBall(int index)
    {
        // A share of 0/0 would earn the bonus on later floors, so this also shows that the first
        // six floors ignore it.
        var board = BoardAt(index, standing: 0, atStart: 0);

        for (var n = 0; n < 200; n++)
        {
            var row = board.GetFloorList();

            Assert.Equal(1, Count(row, BoardCell.Brick));
            Assert.Equal(1, Count(row, BoardCell.Ball));
            // The coin is certain on floor 5, but the double life and the faker depend on chance,
            // hence the upper limits instead of exact counts below.
            Assert.Equal(index == 4 ? 1 : 0, Count(row, BoardCell.Coin));
            Assert.True(Count(row, BoardCell.DoubleLife) <= (index is 2 or 5 ? 1 : 0));
            Assert.True(Count(row, BoardCell.Faker) <= (index == 3 ? 1 : 0));
        }
    }

    [Theory]
    [InlineData(156, 0, 1)] // bonus: five or six bricks, and no pickup floor
    [InlineData(160, 0, 0)]
    public void SixBricksAndTheExtraBallFillARow(int index, int standing, int atStart)
    {
        // The range (4, 6) yields 4 or 5 bricks and the bonus makes that 5 or 6. Six bricks and
        // the ball take up the seven columns.
        var board = BoardAt(index, standing, atStart);
        var sawFull = false;

        for (var n = 0; n < 200; n++)
        {
            var row = board.GetFloorList();
            var bricks = Count(row, BoardCell.Brick);

            Assert.InRange(bricks, 5, 6);
            Assert.Equal(1, Count(row, BoardCell.Ball));
            // One cell of the seven belongs to the ball, so 5 bricks leave one empty cell and 6
            // leave none.
            Assert.Equal(6 - bricks, Count(row, BoardCell.Empty));
            sawFull |= bricks == 6;
        }
        // Without this the test could pass on rows of five bricks and never meet the full row it
        // is about.
        Assert.True(sawFull);
    }

    [Theory]
    [InlineData(new[] { 0, 1, 1, 1, 1, 1, 2 }, 5, 0)] // the one free cell
    [InlineData(new[] { 0, 0, 0, 0, 0, 0, 0 }, 0, 6)]
    [InlineData(new[] { 1, 1, 1, 1, 1, 1, 2 }, 5, 0)] // full: a brick is replaced
    [InlineData(new[] { 2, 1, 1, 3, 5, 6, 3 }, 1, 0)] // full with two bricks
    [InlineData(new[] { 1, 2, 3, 5, 6, 3, 6 }, 1, 0)] // full with one brick: nothing placed
    public void PickupsTakeAFreeCellElseABrickOfAtLeastTwo(int[] before, int bricksAfter, int emptyAfter)
    {
        var board = BoardAt(4); // floor 5 always gets a coin
        // A full row gives up a brick only while it has two or more, so that a pickup cannot
        // remove the last one.
        var placed = Count([.. before], BoardCell.Empty) > 0 || Count([.. before], BoardCell.Brick) >= 2;

        for (var n = 0; n < 50; n++)
        {
            // AddCoins changes the list it is given, so each round works on a fresh copy.
            var row = before.ToList();
            board.AddCoins(row);

            Assert.Equal(bricksAfter, Count(row, BoardCell.Brick));
            Assert.Equal(emptyAfter, Count(row, BoardCell.Empty));
            Assert.Equal(Count([.. before], BoardCell.Coin) + (placed ? 1 : 0), Count(row, BoardCell.Coin));
            // The coin may land on an empty cell or a brick; balls and other pickups must stay
            // where they were.
            for (var c = 0; c < row.Count; c++)
                if (before[c] is not (BoardCell.Empty or BoardCell.Brick)) Assert.Equal(before[c], row[c]);
        }
    }

    [Theory]
    [InlineData(4, BoardCell.Coin, 1.0)]
    [InlineData(9, BoardCell.Coin, 1.0)]
    [InlineData(5, BoardCell.Coin, 0.0)]
    [InlineData(2, BoardCell.DoubleLife, 0.5)]
    [InlineData(8, BoardCell.DoubleLife, 0.5)]
    [InlineData(3, BoardCell.DoubleLife, 0.0)]
    [InlineData(3, BoardCell.Faker, 2.0 / 3)]
    [InlineData(11, BoardCell.Faker, 2.0 / 3)]
    [InlineData(4, BoardCell.Faker, 0.0)]
    public void PickupsAppearOnTheirFloorsAtTheirOdds(int index, int code, double odds)
    {
        // One brick of one standing means no bonus, so these low floors keep free cells and a
        // pickup need not compete for space.
        var board = BoardAt(index);
        const int rows = 4000;

        var share = (double)Enumerable.Range(0, rows).Count(_ => board.GetFloorList().Contains(code)) / rows;

        // With 4,000 rows the standard error at odds of one half is about 0.008, so 0.03 leaves
        // room for chance yet still tells one half from two thirds.
        Assert.InRange(share, odds - 0.03, odds + 0.03);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    [InlineData(0, 0)]
    public void GeneratedRowsStayWithinTheTable(int standing, int atStart)
    {
        // Indexes 0 to 200 cross each step of the table, including the open-ended last band that
        // begins at 151.
        for (var index = 0; index <= 200; index++)
        {
            var board = BoardAt(index, standing, atStart);
            var (min, max) = BandOf(index);
            // Both ends move by one, so the upper end stays exclusive.
            if (BonusApplies(index, standing, atStart)) (min, max) = (min + 1, max + 1);
            var seen = new HashSet<int>();

            for (var n = 0; n < 60; n++)
            {
                var row = board.GetFloorList();
                var bricks = Count(row, BoardCell.Brick);
                var pickups = Count(row, BoardCell.Coin) + Count(row, BoardCell.DoubleLife) + Count(row, BoardCell.Faker);

                Assert.Equal(BoardCell.Columns, row.Count);
                Assert.All(row, c => Assert.Contains(c, new[] { 0, 1, 2, 3, 5, 6 }));
                Assert.Equal(1, Count(row, BoardCell.Ball));
                // Coins come on each fifth floor without fail. The other two pickups may be
                // missing on their floors but must not appear elsewhere.
                Assert.Equal((index + 1) % 5 == 0 ? 1 : 0, Count(row, BoardCell.Coin));
                Assert.True(Count(row, BoardCell.DoubleLife) <= ((index + 1) % 3 == 0 ? 1 : 0));
                Assert.True(Count(row, BoardCell.Faker) <= ((index + 1) % 4 == 0 ? 1 : 0));
                // A pickup only replaces a brick in a full row, so a row with a free cell shows the drawn count.
                if (row.Contains(BoardCell.Empty)) Assert.InRange(bricks, min, max - 1);
                else Assert.InRange(bricks + pickups, min, max - 1 + pickups);
                seen.Add(bricks);
            }
            var pickupFloor = (index + 1) % 3 == 0 || (index + 1) % 4 == 0 || (index + 1) % 5 == 0;
            // The exact set is compared only on floors without pickups, because there a brick
            // cannot have been replaced and the count is the drawn one. A band holds at most two
            // values, so 60 rows are ample to see both.
            if (!pickupFloor) Assert.Equal(Enumerable.Range(min, max - min).ToHashSet(), seen);
        }
    }

    [Theory]
    [InlineData(14, new[] { 1, 1, 1, 0, 2, 0, 0 }, 0)]
    [InlineData(18, new[] { 1, 1, 1, 0, 2, 0, 0 }, 0)]
    [InlineData(19, new[] { 1, 0, 1, 0, 2, 1, 0 }, 1)]
    [InlineData(19, new[] { 0, 0, 0, 0, 2, 3, 0 }, 0)]
    [InlineData(49, new[] { 0, 0, 0, 1, 2, 0, 0 }, 1)]
    [InlineData(50, new[] { 1, 1, 1, 0, 2, 0, 0 }, 0)]
    [InlineData(51, new[] { 1, 1, 1, 0, 2, 0, 0 }, 0)]
    [InlineData(54, new[] { 1, 0, 1, 1, 2, 1, 0 }, 2)]
    [InlineData(54, new[] { 1, 1, 1, 1, 2, 1, 0 }, 2)]
    [InlineData(54, new[] { 1, 1, 1, 1, 1, 1, 2 }, 3)]
    [InlineData(54, new[] { 0, 0, 0, 1, 2, 0, 0 }, 0)]
    public void DoubleBricksAreDistinctBricksOnEveryFifthFloorFrom19(int index, int[] row, int expected)
    {
        var board = BoardAt(index);
        // The expected choices are column indexes, not cell codes, because CreateDoubleBricks
        // returns columns.
        var brickColumns = Enumerable.Range(0, row.Length).Where(c => row[c] == BoardCell.Brick).ToHashSet();
        var chosen = new HashSet<int>();

        for (var n = 0; n < 100; n++)
        {
            var doubles = board.CreateDoubleBricks([.. row]);

            // At indexes 19 and 49 a row with bricks yields one double. At 54 the cases give half
            // the bricks, rounded down: 5 give 2, 6 give 3, and a single brick gives none.
            Assert.Equal(expected, doubles.Count);
            Assert.Equal(expected, doubles.Distinct().Count());
            Assert.Subset(brickColumns, doubles.ToHashSet());
            chosen.UnionWith(doubles);
        }
        // Over 100 calls each brick column must turn up at least once, which rules out a fixed
        // choice such as the leftmost bricks.
        if (expected > 0) Assert.Equal(brickColumns, chosen);
    }

    [Theory]
    [InlineData(Board.AddBallShowTimesKey)]
    [InlineData(Board.DoubleLifeShowTimesKey)]
    [InlineData(Board.FakerShowTimesKey)]
    public void EachGuideShowsOnceAndCountsEveryCheck(string key)
    {
        var board = BoardAt(0);
        Func<bool> check = key switch
        {
            Board.AddBallShowTimesKey => board.showAddBallGuide,
            Board.DoubleLifeShowTimesKey => board.showDoubleLifeGuide,
            _ => board.showFakerGuide,
        };

        // The array evaluates the checks in order, and each call changes the stored counter, so
        // the same check answers differently the second time.
        Assert.Equal([true, false, false], new[] { check(), check(), check() });
        Assert.Equal("3", PlayerPrefs.GetString(key));
        // The two other keys must still be absent, which proves that the guides keep separate
        // counters.
        Assert.Equal(2, new[] { Board.AddBallShowTimesKey, Board.DoubleLifeShowTimesKey, Board.FakerShowTimesKey }.Count(k => !PlayerPrefs.HasKey(k)));
    }

    [Fact]
    public void AGuideWithAnUnreadableCounterStartsOverAndKeepsTheText()
    {
        PlayerPrefs.SetString(Board.FakerShowTimesKey, "lots");

        Assert.True(BoardAt(0).showFakerGuide());
        // Text that is not a number counts as no earlier showing: the guide appears, the counter
        // restarts at 1 and the old text moves to a key ending in ".corrupt".
        Assert.Equal("1", PlayerPrefs.GetString(Board.FakerShowTimesKey));
        Assert.Equal("lots", PlayerPrefs.GetString(Board.FakerShowTimesKey + ".corrupt"));
    }

    [Fact]
    public void TheSameSeedReplaysTheSameRows()
    {
        List<List<int>> Play(int seed)
        {
            // Seeding comes before the board is built, so each replay begins from the same
            // generator state.
            EngineRandom.InitState(seed);
            var board = BoardAt(0, standing: 0, atStart: 1);
            var rows = new List<List<int>>();
            for (var i = 0; i < 120; i++)
            {
                board.mCurrentFloorIndex = i;
                var row = board.GetFloorList();
                // The result is dropped, but on floors with double bricks the choice is random, so
                // the call belongs to the sequence being replayed.
                board.CreateDoubleBricks(row);
                // The row must join the board before the next draw, because the bonus reads the
                // bricks of the last row.
                board.mBoardList.Add(row);
                rows.Add(row);
            }
            return rows;
        }

        var first = Play(7);

        Assert.Equal(first, Play(7));
        Assert.NotEqual(first, Play(8));
    }
}
