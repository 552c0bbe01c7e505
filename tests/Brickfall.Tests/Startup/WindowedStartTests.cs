using System.Text.RegularExpressions;
using Brickfall.Runtime;
using Brickfall.Startup;
using Brickfall.Tests.Runtime.Storage;
using Brickfall.Tests.Window;
using Xunit.Abstractions;

namespace Brickfall.Tests.Startup;

/// <summary>
/// A windowed start gets the data folder, the log, the services and analytics ready on a worker while the window
/// opens: what depends on them still waits for them, and what goes wrong still ends the start as before.
/// </summary>
public sealed partial class WindowedStartTests(ITestOutputHelper output)
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    public static TheoryData<string, string> Refusals => new()
    {
        { "held", "Brickfall: another game is already running on the data folder" },
        { "unreadable", "cannot be read" },
    };

    // The worker refuses the start while the window opens: the window closes unseen and the start ends as headless would.
    [XvfbTheory]
    [MemberData(nameof(Refusals))]
    public void A_start_the_data_folder_refuses_ends_the_windowed_game_with_one_line_and_exit_code_one(string folder, string expected)
    {
        using var dir = new TempDirectory();
        using var x = PrivateXServer.Start();
        DataFolderLock? held = null;
        if (folder == "held") Assert.True(DataFolderLock.TryTake(dir.Path, out held, out _));
        else Directory.CreateDirectory(dir.File(PreferencesStore.FileName));
        using (held)
        {
            var run = GameProcess.Run(["--frames", "30", "--services", "off", "--data-dir", dir.Path], x.Display, Timeout);
            output.WriteLine(run.ToString());
            Assert.Equal(1, run.ExitCode);
            var line = Assert.Single(run.StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.Contains(expected, line);
            if (folder == "held") Assert.False(File.Exists(dir.File(PreferencesStore.FileName)));
            else Assert.True(Directory.Exists(dir.File(PreferencesStore.FileName)));
            Assert.DoesNotContain("Ran ", File.Exists(dir.File("log.txt")) ? File.ReadAllText(dir.File("log.txt")) : "");
        }
    }

    // Opening the window moves the working directory away for a moment: a relative folder must not follow it.
    [XvfbFact]
    public void A_relative_data_folder_lies_below_the_directory_the_game_was_started_in()
    {
        using var dir = new TempDirectory();
        using var x = PrivateXServer.Start();
        var run = GameProcess.RunIn(dir.Path, ["--frames", "20", "--services", "off", "--data-dir", "saves"], x.Display, Timeout);
        output.WriteLine(run.ToString());
        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("Ran 20 frames", File.ReadAllText(Path.Combine(dir.Path, "saves", "log.txt")));
    }

    [XvfbFact]
    public void The_start_is_logged_once_home_shows_with_the_services_ready_before_the_window_showed()
    {
        using var dir = new TempDirectory();
        using var x = PrivateXServer.Start();
        // The home screen comes after the loading scene's 91 frames and a few more.
        var run = GameProcess.Run(["--frames", "140", "--data-dir", dir.Path], x.Display, Timeout);
        output.WriteLine(run.ToString());
        Assert.True(run.ExitCode == 0, run.ToString());
        var log = File.ReadAllText(dir.File("log.txt"));

        var start = StartLine().Match(log);
        Assert.True(start.Success, "no start line in the log");
        Assert.True(int.Parse(start.Groups[1].Value) < int.Parse(start.Groups[2].Value), start.Value);
        var trace = TraceLine().Match(log);
        Assert.True(trace.Success, "no start-up milestones in the log");
        output.WriteLine(trace.Value);

        var milestones = trace.Groups[1].Value.Split(", ").Select(m => MilestoneName().Match(m).Groups[1].Value).ToList();
        string[] inOrder =
        [
            "runtime started", "log open", "services and analytics started", "window shown", "game started", "first frame",
            "counted to 90 %", "main scene loaded", "home",
        ];
        var positions = inOrder.Select(name => milestones.IndexOf(name)).ToArray();
        Assert.DoesNotContain(-1, positions);
        Assert.Equal(positions.Order(), positions);
        Assert.True(milestones.IndexOf("window open") < milestones.IndexOf("window shown"), trace.Value);
    }

    [GeneratedRegex(@"start: first frame (\d+) ms, home (\d+) ms")]
    private static partial Regex StartLine();

    [GeneratedRegex(@"Start-up: (runtime started .*)")]
    private static partial Regex TraceLine();

    [GeneratedRegex(@"^(.*?) \d+ ms")]
    private static partial Regex MilestoneName();
}
