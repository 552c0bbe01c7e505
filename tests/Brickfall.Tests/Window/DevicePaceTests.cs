using Brickfall.Window;

namespace Brickfall.Tests.Window;

public sealed class DevicePaceTests
{
    [Theory]
    [InlineData(0, 0.0, false)]
    [InlineData(48_000 * 2, 0.06, false)] // a 48 kHz device that filled a full second of buffer at once
    [InlineData(384_000 * 1.5, 0.5, false)] // the fastest real rate with the largest start-up buffer, exactly
    [InlineData(384_000 * 1.5 + 1, 0.5, true)]
    [InlineData(400_000, 0.0, true)]
    [InlineData(10_000_000, 0.01, true)] // what a null device takes in a few milliseconds
    [InlineData(200_000, -1.0, false)] // a clock that went backwards counts as no time, not as less
    public void ADeviceRunsAheadOnlyWhenItTookMoreThanRealTimeAllows(double frames, double elapsedSeconds, bool expected) =>
        Assert.Equal(expected, DevicePace.RunsAhead((long)frames, elapsedSeconds));
}
