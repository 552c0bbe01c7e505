/*
 * Checks how the game prepares its data folder, first through DataFolder.TryPrepare in this
 * process and then through the started game itself. BadDataFolders.Make builds each unusable path
 * inside a temp directory, and the same refusal text is expected at both levels, with "Brickfall:
 * " in front of it on standard error.
 */
using Brickfall.Platform;
using Brickfall.Startup;
using Brickfall.Tests.Runtime.Storage;
using Brickfall.Tests.Window;

namespace Brickfall.Tests.Startup;

public sealed class DataFolderTests
{
    [Fact]
    public void A_missing_folder_is_created_and_left_without_the_probe_file()
    {
        using var dir = new TempDirectory();
        var wanted = Path.Combine(dir.Path, "new", "data");

        Assert.True(DataFolder.TryPrepare(wanted, out var full, out var problem), problem);

        Assert.Equal(Path.GetFullPath(wanted), full);
        // TryPrepare may put a file in the folder to test it, so an empty listing shows that
        // nothing of that check stays behind.
        Assert.Empty(Directory.GetFileSystemEntries(full));
    }

    [Theory]
    [InlineData(BadDataFolders.File, "it is a file")]
    [InlineData(BadDataFolders.UnderAFile, "")]
    [InlineData(BadDataFolders.ReadOnly, "")]
    public void An_unusable_folder_is_refused_with_one_line_naming_it(string kind, string why)
    {
        using var dir = new TempDirectory();
        var path = BadDataFolders.Make(dir, kind);
        // Make can return null for a kind, and the case then ends here without checking anything.
        if (path is null) return;

        Assert.False(DataFolder.TryPrepare(path, out _, out var problem));

        Assert.StartsWith($"cannot use the data folder {Path.GetFullPath(path)}: ", problem);
        Assert.Contains(why, problem);
        Assert.DoesNotContain('\n', problem);
    }

    [Theory]
    [InlineData(BadDataFolders.File)]
    [InlineData(BadDataFolders.ReadOnly)]
    public void The_game_ends_with_exit_code_one_and_the_reason_on_standard_error(string kind)
    {
        using var dir = new TempDirectory();
        var path = BadDataFolders.Make(dir, kind);
        if (path is null) return;

        var run = GameProcess.Run(["--headless", "--frames", "5", "--data-dir", path], display: null, TimeSpan.FromSeconds(60));

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.StartsWith($"Brickfall: cannot use the data folder {Path.GetFullPath(path)}: ", run.StandardError);
        // TrimEnd drops the closing newline first, since "reason\n" would otherwise split into two
        // parts and fail.
        Assert.Single(run.StandardError.TrimEnd().Split('\n'));
        Assert.DoesNotContain("Unhandled", run.StandardError);
    }

    [Fact]
    public void An_unusable_default_data_folder_is_refused_the_same_way()
    {
        using var dir = new TempDirectory();
        var home = BadDataFolders.Make(dir, BadDataFolders.File)!;

        // With no --data-dir the game works out its own folder from XDG_DATA_HOME, which here
        // names a file.
        var run = GameProcess.Run(["--headless", "--frames", "5"], display: null, TimeSpan.FromSeconds(60), ("XDG_DATA_HOME", home));

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.StartsWith($"Brickfall: cannot use the data folder {home}", run.StandardError);
    }
}
