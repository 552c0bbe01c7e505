using Brickfall.Startup;

namespace Brickfall.Tests.Startup;

public sealed class StartupTimesTests
{
    [Fact]
    public void The_line_gives_the_first_frame_and_the_first_frame_of_the_home_screen_once()
    {
        var start = new DateTime(2027, 1, 4, 0, 0, 0, DateTimeKind.Utc);
        var times = new StartupTimes(start);

        times.FrameShown(home: false, start.AddMilliseconds(183.4));
        Assert.Null(times.Line);
        times.FrameShown(home: false, start.AddMilliseconds(1_700));
        times.FrameShown(home: true, start.AddMilliseconds(1_702.6));
        var line = times.Line;
        times.FrameShown(home: true, start.AddMilliseconds(5_000));

        Assert.Equal("start: first frame 183 ms, home 1703 ms", line);
        Assert.Equal(line, times.Line);
    }
}
