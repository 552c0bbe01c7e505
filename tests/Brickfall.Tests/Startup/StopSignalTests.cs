/*
 * Checks how the game ends when it is told to stop or cannot read its save. One test drives a
 * GameHost on a second thread and holds its frame open with LongFrame's two events; the others
 * start the real game as a process and judge it by its exit code, its output and the files it
 * leaves in the temp data folder.
 */
using System.Diagnostics;
using Brickfall.Platform;
using Brickfall.Runtime;
using Brickfall.Startup;
using Brickfall.Tests.Runtime.Storage;

namespace Brickfall.Tests.Startup;

public sealed class StopSignalTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    private sealed class LongFrame : Component
    {
        /// <summary>
        /// Entered tells the test that the frame has begun, and Release lets the frame end. Neither
        /// is ever reset, so a second test using LongFrame in the same process would find both
        /// already set.
        /// </summary>
        public static readonly ManualResetEventSlim Entered = new();
        public static readonly ManualResetEventSlim Release = new();

        protected internal override void Update()
        {
            // Set before Entered is signalled, so the value is in the preferences by the time the
            // test asks for the stop.
            PlayerPrefs.SetString("reached", "the long frame");
            Entered.Set();
            Release.Wait(TimeSpan.FromSeconds(30));
        }
    }

    [Fact]
    public async Task AStopDuringALongFrameSavesAndExitsWithoutWaitingForTheFrame()
    {
        var options = CommandLine.Parse(["--headless", "--data-dir", _dir.Path]);
        // The grace of 200 ms is far shorter than the 30 seconds the frame may block, so the host
        // has to give up on the frame.
        var host = new GameHost(options, startGame: _ => new GameObject("slow").AddComponent<LongFrame>()) { StopGrace = TimeSpan.FromMilliseconds(200) };
        var exited = new TaskCompletionSource<(int Code, bool FrameRunning, string Saved)>();
        // Stands in for ending the process, which would take the test runner with it. The save
        // file is read at the moment of the call, so the preferences must be on disk before the
        // host asks to exit.
        host.ExitProcess = code => exited.TrySetResult((code, !LongFrame.Release.IsSet, File.ReadAllText(_dir.File(PreferencesStore.FileName))));
        var run = new Thread(() => host.Run()) { IsBackground = true };
        run.Start();
        try
        {
            Assert.True(LongFrame.Entered.Wait(TimeSpan.FromSeconds(10)));
            host.RequestStop("SIGHUP");

            var (code, frameRunning, saved) = await exited.Task.WaitAsync(TimeSpan.FromSeconds(10));
            Assert.Equal(0, code);
            Assert.True(frameRunning);
            Assert.Contains("the long frame", saved, StringComparison.Ordinal);
        }
        finally
        {
            // Frees the frame even when an assertion failed, so the host's thread can finish
            // before the temp folder is deleted.
            LongFrame.Release.Set();
            run.Join(TimeSpan.FromSeconds(10));
        }
    }

    [Theory]
    [InlineData("HUP")]
    [InlineData("TERM")]
    public void TheRealGameStopsCleanlyOnAStopSignal(string signal)
    {
        using var game = Process.Start(new ProcessStartInfo(DotnetHost())
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Brickfall.dll"), "--headless", "--autoplay", "--data-dir", _dir.Path },
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        var log = _dir.File("log.txt");
        var clock = Stopwatch.StartNew();
        // Waits up to 10 seconds for a log line that shows the game is under way, so the signal
        // does not arrive during startup.
        while (clock.Elapsed < TimeSpan.FromSeconds(10) && !(File.Exists(log) && File.ReadAllText(log).Contains("Last time boardList.Count", StringComparison.Ordinal)))
            Thread.Sleep(20);

        using (var kill = Process.Start("kill", ["-" + signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(10)));
        // A process killed by the signal itself would report 128 plus its number, 129 for HUP or
        // 143 for TERM, so 0 means the game handled it.
        Assert.Equal(0, game.ExitCode);
        // The clean path ran: the loop ended, the summary was printed and the store closed with a final save.
        Assert.Contains("Ran ", File.ReadAllText(log), StringComparison.Ordinal);
        Assert.Contains("DataUserSave", File.ReadAllText(_dir.File(PreferencesStore.FileName)), StringComparison.Ordinal);
    }

    [Fact]
    public void AnUnreadableSaveStopsTheGameWithExitCode1AndLeavesItAlone()
    {
        // A directory in place of the preferences file exists but cannot be read as a file,
        // whatever rights the user has.
        Directory.CreateDirectory(_dir.File(PreferencesStore.FileName));
        using var game = Process.Start(new ProcessStartInfo(DotnetHost())
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Brickfall.dll"), "--headless", "--frames", "5", "--data-dir", _dir.Path },
            RedirectStandardError = true,
            UseShellExecute = false,
        })!;
        var error = game.StandardError.ReadToEnd();

        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(10)));
        Assert.Equal(1, game.ExitCode);
        Assert.Contains("cannot be read", error, StringComparison.Ordinal);
        Assert.True(Directory.Exists(_dir.File(PreferencesStore.FileName)));
    }

    private static string DotnetHost() => Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
}
