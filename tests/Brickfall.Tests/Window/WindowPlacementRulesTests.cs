using Brickfall.Window;

namespace Brickfall.Tests.Window;

public sealed class WindowPlacementRulesTests
{
    private const int Min = WindowPlacementRules.MinimumWidth, MinH = WindowPlacementRules.MinimumHeight;
    private static readonly WindowRect Primary = new(0, 0, 1920, 1080);
    private static readonly WindowRect RightMonitor = new(1920, 0, 2560, 1440);

    private static WindowPlacement Restore(WindowPlacement? saved, params WindowRect[] monitors) =>
        WindowPlacementRules.Restore(saved, monitors, 540, 960);

    private static WindowPlacement Saved(int x, int y, int w, int h, bool full = false) => new(new WindowRect(x, y, w, h), full);

    [Fact]
    public void A_place_that_a_monitor_still_shows_is_kept_as_it_was()
    {
        var onRight = Saved(2100, 200, 600, 1000, full: true);

        Assert.Equal(onRight, Restore(onRight, Primary, RightMonitor));
        Assert.Equal(Saved(100, 50, 540, 960), Restore(Saved(100, 50, 540, 960), Primary));
    }

    [Fact]
    public void A_place_on_a_monitor_that_is_gone_comes_back_centred_on_the_primary_monitor_with_its_size_and_mode()
    {
        var restored = Restore(Saved(2100, 200, 600, 1000, full: true), Primary);

        Assert.Equal(Saved((1920 - 600) / 2, (1080 - 1000) / 2, 600, 1000, full: true), restored);
        Assert.Equal(restored.Bounds.Width * (long)restored.Bounds.Height, restored.Bounds.OverlapArea(Primary));
    }

    [Theory]
    [InlineData(-300, 100, 0, 100)]      // hanging off the left edge: pulled in
    [InlineData(1700, 500, 1920 - 540, 1080 - 960)] // hanging off the bottom right corner of the primary
    [InlineData(100, -50, 100, 0)]       // title bar above the top
    public void A_window_partly_off_its_monitor_is_pulled_fully_onto_it(int x, int y, int expectedX, int expectedY)
    {
        Assert.Equal(Saved(expectedX, expectedY, 540, 960), Restore(Saved(x, y, 540, 960), Primary));
    }

    [Theory]
    [InlineData(100, 200, Min, MinH)]
    [InlineData(10, 900, Min, 900)]
    [InlineData(700, 50, 700, MinH)]
    public void A_saved_size_below_the_minimum_is_raised_to_it(int w, int h, int expectedW, int expectedH)
    {
        var restored = Restore(Saved(300, 20, w, h), Primary);

        Assert.Equal((expectedW, expectedH), (restored.Bounds.Width, restored.Bounds.Height));
    }

    [Fact]
    public void A_saved_size_larger_than_its_monitor_shrinks_to_the_monitor()
    {
        Assert.Equal(Saved(0, 0, 1920, 1080), Restore(Saved(0, 0, 3000, 2000), Primary));
    }

    [Fact]
    public void A_first_window_is_centred_and_shrinks_to_fit_a_short_monitor_keeping_its_shape()
    {
        Assert.Equal(Saved((1920 - 540) / 2, (1440 - 960) / 2, 540, 960), Restore(null, new WindowRect(0, 0, 1920, 1440)));

        var laptop = Restore(null, new WindowRect(0, 0, 1366, 768));
        Assert.True(laptop.Bounds.Height <= 768 * 0.9, $"{laptop.Bounds} does not fit 768 pixels with room for a frame");
        Assert.Equal(540.0 / 960, laptop.Bounds.Width / (double)laptop.Bounds.Height, 2);
        Assert.False(laptop.FullScreen);
    }

    [Fact]
    public void The_primary_monitor_need_not_start_at_the_origin()
    {
        var primary = new WindowRect(-1280, 200, 1280, 1024);

        var restored = Restore(Saved(5000, 5000, 540, 700), primary);

        Assert.Equal(Saved(-1280 + (1280 - 540) / 2, 200 + (1024 - 700) / 2, 540, 700), restored);
    }

    [Fact]
    public void A_monitor_smaller_than_the_minimum_still_gets_the_minimum()
    {
        var tiny = Restore(Saved(0, 0, 540, 960), new WindowRect(0, 0, 320, 480));

        Assert.Equal((Min, MinH), (tiny.Bounds.Width, tiny.Bounds.Height));
    }
}
