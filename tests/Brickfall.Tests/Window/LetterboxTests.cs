using System.Numerics;
using Brickfall.Runtime;
using Brickfall.Window;

namespace Brickfall.Tests.Window;

public sealed class LetterboxTests
{
    [Fact]
    public void WideWindowGetsBarsLeftAndRightAndPointerIsReportedWithYUp()
    {
        // 1000×960: the 720×1280 screen scales by 0.75 to 540×960, leaving 230 px bars on each side.
        var box = Letterbox.Fit(new Vector2(1000, 960), InputState.ScreenSize);

        Assert.Equal(0.75f, box.Scale, 5);
        Assert.Equal(new Vector2(230, 0), box.Offset);
        AssertClose(new Vector2(360, 640), box.ToPointer(new Vector2(500, 480)));
        AssertClose(new Vector2(0, 1280), box.ToPointer(new Vector2(230, 0)));
        AssertClose(new Vector2(720, 0), box.ToPointer(new Vector2(770, 960)));
        Assert.False(box.Contains(new Vector2(100, 480)));
        Assert.True(box.Contains(new Vector2(231, 1)));
    }

    [Fact]
    public void TallWindowGetsBarsAboveAndBelow()
    {
        var box = Letterbox.Fit(new Vector2(360, 1000), InputState.ScreenSize);

        Assert.Equal(0.5f, box.Scale, 5);
        Assert.Equal(new Vector2(0, 180), box.Offset);
        AssertClose(new Vector2(720, 1280), box.ToPointer(new Vector2(360, 180)));
        Assert.False(box.Contains(new Vector2(180, 100)));
        Assert.False(box.Contains(new Vector2(180, 900)));
    }

    private static void AssertClose(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
