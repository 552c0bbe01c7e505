using System.Diagnostics;
using Brickfall.Startup;
using Brickfall.Tests.Runtime.Storage;
using Brickfall.Tests.Window;

namespace Brickfall.Tests.Startup;

/// <summary>One game per data folder: a second start is refused in one line, and a killed game's lock never blocks.</summary>
public sealed class DataFolderLockTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    [Fact]
    public void The_lock_is_held_until_it_is_let_go()
    {
        using var dir = new TempDirectory();
        Assert.True(DataFolderLock.TryTake(dir.Path, out var first, out _));
        Assert.False(DataFolderLock.TryTake(dir.Path, out var second, out var problem));
        Assert.Null(second);
        Assert.Contains($"another game is already running on the data folder {dir.Path}", problem);
        first!.Dispose();
        Assert.True(DataFolderLock.TryTake(dir.Path, out var again, out _));
        again!.Dispose();
    }

    [Fact]
    public void A_second_game_on_a_held_folder_says_so_in_one_line_and_exits_with_one()
    {
        using var dir = new TempDirectory();
        Assert.True(DataFolderLock.TryTake(dir.Path, out var held, out _));
        using (held)
        {
            var run = GameProcess.Run(["--headless", "--frames", "30", "--services", "off", "--data-dir", dir.Path], display: null, Timeout);
            Assert.Equal(1, run.ExitCode);
            var line = Assert.Single(run.StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("Brickfall: another game is already running on the data folder", line);
            // Nothing of the refused run touched the folder's saves.
            Assert.False(File.Exists(dir.File("prefs.json")));
        }
    }

    [Fact]
    public void The_lock_of_a_killed_game_does_not_block_the_next_start()
    {
        using var dir = new TempDirectory();
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { Path.Combine(AppContext.BaseDirectory, "Brickfall.dll"), "--headless", "--frames", "100000000", "--services", "off", "--data-dir", dir.Path })
            start.ArgumentList.Add(arg);
        using (var game = Process.Start(start)!)
        {
            game.OutputDataReceived += (_, _) => { };
            game.ErrorDataReceived += (_, _) => { };
            game.BeginOutputReadLine();
            game.BeginErrorReadLine();
            var watch = Stopwatch.StartNew();
            // The log is opened after the lock is taken; trying the lock before that could keep the game out.
            while (!game.HasExited && watch.Elapsed < Timeout && !File.Exists(dir.File("log.txt"))) Thread.Sleep(20);
            Assert.False(game.HasExited, "the game ended before it was killed");
            Assert.False(DataFolderLock.TryTake(dir.Path, out _, out _));
            game.Kill();
            game.WaitForExit();
        }
        Assert.True(File.Exists(dir.File(DataFolderLock.FileName)));

        var run = GameProcess.Run(["--headless", "--frames", "30", "--services", "off", "--data-dir", dir.Path], display: null, Timeout);
        Assert.True(run.ExitCode == 0, run.ToString());
    }
}
