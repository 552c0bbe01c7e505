/*
 * Checks inside the test process that resuming a saved board never stores a partly rebuilt one.
 * The tests hook SnapshotSubmitted, which receives the entries of a save, and count the board rows
 * in them with SavedBoard.Rows. Seeding and hooking happen in beforeLoad, because saves made while
 * the game loads are the ones under test.
 */
using Brickfall.Runtime;
using Brickfall.Save;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Save;

public sealed class ResumeSaveTests
{
    private const int SavedRows = 60;

    private static void SeedBoard() =>
        PlayerPrefs.SetString(DataUser.DataUserSaveName, SavedBoard.Record(emptyRows: SavedRows - 5, brickRows: 5));

    [Fact]
    public void EverySaveWhileResumingHoldsTheWholeBoard()
    {
        var snapshots = new List<int>();
        using var g = new GameFixture(beforeLoad: () =>
        {
            SeedBoard();
            PlayerPrefs.Current.SnapshotSubmitted = entries => snapshots.Add(SavedBoard.Rows(entries));
        });

        Assert.Equal(SavedRows, g.Board.mBoardList.Count);
        // Assert.All passes on an empty list, so this makes sure that saves were really seen.
        Assert.NotEmpty(snapshots);
        Assert.All(snapshots, rows => Assert.Equal(SavedRows, rows));
        // The record follows the board's own list again, so the next floor is saved with it.
        Assert.Same(g.Board.mBoardList, DataUser.Instance!.GetDataUser().boardList);

        g.Board.NextFloor();
        Assert.Equal(SavedRows + 1, snapshots[^1]);
    }

    [Fact]
    public void AKillAtTheFirstSaveAfterResumingLosesNoRow()
    {
        // The disk keeps only the first snapshot written after the launch, as if the game died right then.
        IReadOnlyList<KeyValuePair<string, string>>? firstOnDisk = null;
        using var g = new GameFixture(beforeLoad: SeedBoard);
        // The ??= keeps the first snapshot and ignores later ones.
        g.Relaunch(beforeLoad: () => PlayerPrefs.Current.SnapshotSubmitted = entries => firstOnDisk ??= entries);
        g.RunFor(2);

        // If no save was submitted during the run, the current stored text stands in for the disk.
        var onDisk = firstOnDisk?.ToList() ?? [new(DataUser.DataUserSaveName, PlayerPrefs.GetString(DataUser.DataUserSaveName))];
        g.Relaunch(beforeLoad: () =>
        {
            // Clears newer values first, so the second launch sees just what the first snapshot
            // held.
            PlayerPrefs.DeleteAll();
            foreach (var (key, value) in onDisk) PlayerPrefs.SetString(key, value);
        });

        Assert.Equal(SavedRows, g.Board.mBoardList.Count);
        Assert.Equal(SavedRows, SavedBoard.Rows([new(DataUser.DataUserSaveName, PlayerPrefs.GetString(DataUser.DataUserSaveName))]));
    }
}
