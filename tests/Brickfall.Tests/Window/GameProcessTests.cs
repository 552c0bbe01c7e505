using Brickfall.Tests.Runtime.Storage;

namespace Brickfall.Tests.Window;

/// <summary>The game's exit codes and messages when started from the command line.</summary>
public sealed class GameProcessTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    [Fact]
    public void HeadlessRunStopsAfterTheFramesAskedForAndLogsToTheDataFolder()
    {
        using var dir = new TempDirectory();
        var run = GameProcess.Run(["--headless", "--frames", "600", "--seed", "7", "--data-dir", dir.Path], display: null, Timeout);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("Ran 600 frames", File.ReadAllText(dir.File("log.txt")));
        Assert.DoesNotContain("Ran 600 frames", run.StandardOutput);
    }

    [Fact]
    public void SeededHeadlessAutoplayWithTheEmbeddedServicesPrintsTheSameSummaryEveryRun()
    {
        string Summary()
        {
            using var dir = new TempDirectory();
            var run = GameProcess.Run(["--headless", "--autoplay", "--seed", "5", "--turns", "6", "--data-dir", dir.Path], display: null, Timeout);
            Assert.True(run.ExitCode == 0, run.ToString());
            var log = File.ReadAllText(dir.File("log.txt"));
            Assert.Contains("WatchDog chekcUrl resp: ", log);
            Assert.Contains("values from network", log);
            var line = run.StandardOutput.Split('\n').Single(l => l.StartsWith("autoplay ", StringComparison.Ordinal));
            // Wall-clock figures differ between runs by nature; everything simulated must not.
            return line[..line.IndexOf(" wall_s=", StringComparison.Ordinal)];
        }

        var first = Summary();
        Assert.Equal(first, Summary());
    }

    [Fact]
    public void WithTheServicesOffTheGameRunsWithTheGateUnansweredAndNoError()
    {
        using var dir = new TempDirectory();
        var run = GameProcess.Run(["--headless", "--frames", "300", "--services", "off", "--data-dir", dir.Path], display: null, Timeout);

        Assert.True(run.ExitCode == 0, run.ToString());
        var log = File.ReadAllText(dir.File("log.txt"));
        Assert.Contains("Services: off", log);
        Assert.Contains("Load MainScene Complete!", log);
        Assert.DoesNotContain("WatchDog chekcUrl resp: ", log);
        Assert.DoesNotContain("[E]", log);
    }

    [Fact]
    public void BadArgumentPrintsTheUsageToStandardErrorAndExitsWithTwo()
    {
        var run = GameProcess.Run(["--frames", "ten"], display: null, Timeout);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains("--frames wants a whole number, not 'ten'", run.StandardError);
        Assert.Contains("Usage:", run.StandardError);
        Assert.Contains("--headless", run.StandardError);
        Assert.Equal("", run.StandardOutput);
    }

    [Theory]
    [InlineData("1969-06-01T00:00:00Z")]
    [InlineData("9999-12-31T23:59")]
    public void AStartTimeOutsideTheClocksRangeIsRefusedWithExitCodeTwo(string start)
    {
        using var dir = new TempDirectory();
        var run = GameProcess.Run(["--headless", "--frames", "5", "--services", "off", "--start-time", start, "--data-dir", dir.Path], display: null, Timeout);

        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains($"--start-time must lie between 1970 and 9000, not '{start}'", run.StandardError);
    }

    [Fact]
    public void ADisplayThatCannotBeOpenedEndsTheWindowedGameWithOneLineAndExitCodeOne()
    {
        using var dir = new TempDirectory();
        // A display number no X server here answers on.
        var number = Enumerable.Range(199, 100).First(n => !File.Exists($"/tmp/.X11-unix/X{n}") && !File.Exists($"/tmp/.X{n}-lock"));
        var run = GameProcess.Run(["--data-dir", dir.Path, "--frames", "5"], display: $":{number}", Timeout);

        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Equal([$"Brickfall: cannot open the display :{number}; run with --headless"], run.StandardError.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"[E] cannot open the display :{number}; run with --headless", File.ReadAllText(dir.File("log.txt")));
    }

    [Fact]
    public void LeftoversOfAnEarlierRunCutShortAreRemovedAtStart()
    {
        using var dir = new TempDirectory();
        var part = dir.File("d41d8cd98f00b204e9800998ecf8427e.part");
        var tmp = dir.File("pending_alarms.json.tmp");
        foreach (var file in new[] { part, tmp })
        {
            File.WriteAllBytes(file, []);
            File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddHours(-1));
        }

        var run = GameProcess.Run(["--headless", "--frames", "5", "--services", "off", "--data-dir", dir.Path], display: null, Timeout);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.False(File.Exists(part));
        Assert.False(File.Exists(tmp));
    }

    [Fact]
    public void CredentialsInTheServicesAddressNeverReachTheLog()
    {
        using var dir = new TempDirectory();
        var port = Brickfall.Services.ServicesServer.FreeLoopbackPort();
        var run = GameProcess.Run(["--headless", "--frames", "60", "--verbose", "--services", $"http://player:s3cret@127.0.0.1:{port}", "--data-dir", dir.Path],
            display: null, Timeout);

        Assert.True(run.ExitCode == 0, run.ToString());
        var log = File.ReadAllText(dir.File("log.txt"));
        Assert.Contains($"Services: http://***@127.0.0.1:{port} (from the command line)", log);
        Assert.DoesNotContain("s3cret", log);
        Assert.DoesNotContain("s3cret", run.StandardOutput);
    }

    [Fact]
    public void WithoutADisplayTheWindowedGameSuggestsHeadlessAndExitsWithOne()
    {
        using var dir = new TempDirectory();
        var run = GameProcess.Run(["--data-dir", dir.Path, "--frames", "5"], display: null, Timeout);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("--headless", run.StandardError);
    }

    [Fact]
    public void AnAutoplayRunPrintsOnlyItsSummaryLineWhileTheLogFileKeepsEveryLine()
    {
        using var dir = new TempDirectory();
        var run = GameProcess.Run(["--headless", "--autoplay", "--turns", "2", "--seed", "3", "--data-dir", dir.Path], display: null, Timeout);

        Assert.True(run.ExitCode == 0, run.ToString());
        var line = Assert.Single(run.StandardOutput.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("autoplay turns=2 ", line);
        var log = File.ReadAllText(dir.File("log.txt"));
        Assert.Contains("Last time boardList.Count = ", log);
        Assert.Contains("BallCheckDead!!!", log);
    }

    [Fact]
    public void WithVerboseTheConsoleShowsTheInformationalLinesToo()
    {
        using var dir = new TempDirectory();
        var run = GameProcess.Run(["--headless", "--frames", "120", "--verbose", "--data-dir", dir.Path], display: null, Timeout);

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Contains("[I] Ran 120 frames", run.StandardOutput);
    }
}
