using Brickfall.Window;

namespace Brickfall.Tests.Window;

public sealed class WindowPlacementTextTests
{
    [Theory]
    [InlineData(540, 960, 100, 50, false, "540x960+100+50")]
    [InlineData(600, 1000, -1800, 0, true, "600x1000-1800+0 fullscreen")]
    [InlineData(360, 640, 20, -30, false, "360x640+20-30")]
    public void The_text_form_reads_back_to_the_same_placement(int w, int h, int x, int y, bool full, string text)
    {
        var placement = new WindowPlacement(new WindowRect(x, y, w, h), full);

        Assert.Equal(text, placement.ToString());
        Assert.True(WindowPlacement.TryParse(text, out var read));
        Assert.Equal(placement, read);
    }

    [Theory]
    [InlineData("")]
    [InlineData("big")]
    [InlineData("540x960")]
    [InlineData("540x960+100")]
    [InlineData("0x960+0+0")]
    [InlineData("540x0+0+0")]
    [InlineData("-540x960+0+0")]
    [InlineData("540x960+0+0 maximised")]
    [InlineData("540X960+0+0")]
    [InlineData("99999999x960+0+0")]
    [InlineData("540x960+9999999+0")]
    [InlineData(null)]
    public void Anything_else_is_refused(string? text)
    {
        Assert.False(WindowPlacement.TryParse(text, out _));
    }
}
