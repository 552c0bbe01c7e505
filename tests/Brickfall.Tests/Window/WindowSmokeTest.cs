using Brickfall.Tests.Runtime.Storage;
using Xunit.Abstractions;

namespace Brickfall.Tests.Window;

/// <summary>Runs the real game window on a private X server and checks the screenshot it writes.</summary>
public sealed class WindowSmokeTest(ITestOutputHelper output)
{
    [XvfbFact]
    public void WindowRunsFortyFramesAndWritesAPortraitScreenshotWithContent()
    {
        using var dir = new TempDirectory();
        using var x = PrivateXServer.Start();
        var shot = dir.File("shot.png");

        var run = GameProcess.Run(
            ["--data-dir", dir.Path, "--screenshot", shot, "--at-frame", "30", "--frames", "40"],
            x.Display,
            TimeSpan.FromSeconds(90));
        output.WriteLine(run.ToString());

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.DoesNotContain(" [E] ", run.StandardOutput);
        Assert.Contains("Ran 40 frames", File.ReadAllText(Path.Combine(dir.Path, "log.txt")));
        Assert.True(File.Exists(shot), "no screenshot was written");

        var png = PngImage.Read(shot);
        output.WriteLine($"{png.Width}×{png.Height}, {png.DistinctColours()} colours, commonest covers {png.CommonestColourShare():P0}");
        Assert.True(png.Height > png.Width, $"the screenshot is {png.Width}×{png.Height}, not portrait");
        Assert.True(png.DistinctColours() > 20, $"only {png.DistinctColours()} colours: the frame is blank");
        Assert.True(png.CommonestColourShare() < 0.97, "one colour covers almost the whole frame");
    }
}
