using System.Text.RegularExpressions;
using Brickfall.Runtime;
using Brickfall.Startup;
using Brickfall.Tests.Runtime.Storage;

namespace Brickfall.Tests.Startup;

public sealed class HeadlessPacingTests
{
    /// <summary>A clock whose time moves only by what the pacer sleeps and what a frame is said to take.</summary>
    private sealed class SteppedTime : TimeProvider
    {
        public long Ticks;
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;
        public override long GetTimestamp() => Ticks;
        public void Advance(TimeSpan by) => Ticks += by.Ticks;
    }

    [Theory]
    // frame work in ms, frames → the sleeps the pacer makes, in ms (a frame later than 250 ms starts the schedule again)
    [InlineData(new[] { 0.0, 0, 0 }, new[] { 16.667, 16.667, 16.667 })]
    [InlineData(new[] { 10.0, 10, 10 }, new[] { 6.667, 6.667, 6.667 })]
    [InlineData(new[] { 0.0, 30, 0, 0 }, new[] { 16.667, 0, 3.333, 16.667 })]
    [InlineData(new[] { 0.0, 400, 0, 0 }, new[] { 16.667, 0, 16.667, 16.667 })]
    public void Frames_are_held_to_sixty_a_second_of_wall_time(double[] workMs, double[] sleepsMs)
    {
        var time = new SteppedTime();
        var sleeps = new List<double>();
        var pacer = new FramePacer(time, wait => { sleeps.Add(wait.TotalMilliseconds); time.Advance(wait); });
        foreach (var work in workMs)
        {
            time.Advance(TimeSpan.FromMilliseconds(work));
            var before = sleeps.Count;
            pacer.FrameEnded(60);
            if (sleeps.Count == before) sleeps.Add(0);
        }
        Assert.Equal(sleepsMs, sleeps.Select(s => Math.Round(s, 3)));
    }

    [Theory]
    // arguments beyond --headless → paced (prints the addresses, keeps to the frame rate)
    [InlineData(new string[0], true)]
    [InlineData(new[] { "--frames", "400" }, false)]
    [InlineData(new[] { "--autoplay", "--frames", "400" }, false)]
    public void A_headless_run_nobody_bounded_keeps_to_the_frame_rate_and_says_where_the_services_are(string[] extra, bool paced)
    {
        using var dir = new TempDirectory();
        var output = new StringWriter();
        var options = CommandLine.Parse(["--headless", "--data-dir", dir.Path, .. extra]);
        var host = new GameHost(options) { Output = output, ListensForStopSignals = false };
        var run = new Thread(() => host.Run()) { IsBackground = true };
        run.Start();
        // Let a paced run go for a second of wall time; a bounded one ends by itself.
        if (paced)
        {
            Thread.Sleep(1000);
            host.RequestStop("test");
        }
        Assert.True(run.Join(TimeSpan.FromSeconds(60)), "the run did not end");

        var printed = output.ToString();
        var services = Regex.Match(printed, @"Brickfall: the services are at (http://127\.0\.0\.1:\d+)\n");
        Assert.Equal(paced, services.Success);
        if (paced) Assert.Contains($"Brickfall: the maker's console is at {services.Groups[1].Value}/console\n", printed, StringComparison.Ordinal);
        var rate = Regex.Match(File.ReadAllText(dir.File("log.txt")), @"Ran (\d+) frames in ([\d.]+) s");
        Assert.True(rate.Success);
        var frames = int.Parse(rate.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        // Paced, a second holds at most about 60 frames (a slow machine makes fewer); unpaced, 400 frames take far less.
        if (paced) Assert.InRange(frames, 1, 90);
        else Assert.Equal(400, frames);
    }
}
