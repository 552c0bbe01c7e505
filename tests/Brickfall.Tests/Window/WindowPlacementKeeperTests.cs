using Brickfall.Window;

namespace Brickfall.Tests.Window;

/// <summary>The window's full-screen switch and what it leaves to save, against a desktop that only records.</summary>
public sealed class WindowPlacementKeeperTests
{
    private sealed class RecordingDesktop : IDesktop
    {
        public List<WindowRect> MonitorList { get; } = [new(0, 0, 1920, 1080)];
        public List<string> Requests { get; } = [];
        private WindowRect _windowed = new(700, 60, 540, 960);

        public IReadOnlyList<WindowRect> Monitors => MonitorList;

        public WindowRect WindowBounds => IsFullScreen ? MonitorList[0] : _windowed;

        public bool IsFullScreen { get; private set; }

        public void Place(WindowRect bounds)
        {
            Requests.Add($"place {bounds}");
            _windowed = bounds;
        }

        public void SetFullScreen(bool on)
        {
            Requests.Add(on ? "full screen on" : "full screen off");
            IsFullScreen = on;
        }

        public void UserMovesTheWindowTo(WindowRect bounds) => _windowed = bounds;
    }

    [Theory]
    [InlineData(true, false, false, true)]
    [InlineData(false, true, true, true)]
    [InlineData(true, true, true, true)]
    [InlineData(false, true, false, false)]
    [InlineData(false, false, true, false)]
    [InlineData(false, false, false, false)]
    public void F11_or_Alt_with_Enter_switches_and_nothing_else_does(bool f11, bool enter, bool alt, bool switches)
    {
        var desktop = new RecordingDesktop();
        var keeper = new WindowPlacementKeeper(desktop);

        keeper.OnKeys(f11, enter, alt);

        Assert.Equal(switches ? ["full screen on"] : [], desktop.Requests);
    }

    [Fact]
    public void The_switch_goes_full_screen_and_back_and_the_saved_place_stays_the_windowed_one()
    {
        var desktop = new RecordingDesktop();
        var keeper = new WindowPlacementKeeper(desktop);
        var moved = new WindowRect(300, 40, 600, 1000);
        desktop.UserMovesTheWindowTo(moved);

        keeper.OnKeys(f11Pressed: true, enterPressed: false, altHeld: false);
        Assert.True(desktop.IsFullScreen);
        Assert.Equal(new WindowPlacement(moved, true), keeper.Current);

        keeper.OnKeys(f11Pressed: false, enterPressed: true, altHeld: true);
        Assert.False(desktop.IsFullScreen);
        Assert.Equal(new WindowPlacement(moved, false), keeper.Current);
        Assert.Equal(["full screen on", "full screen off"], desktop.Requests);
    }

    [Fact]
    public void Restoring_places_the_window_by_the_rules_and_leaves_full_screen_to_the_caller()
    {
        var desktop = new RecordingDesktop();
        var keeper = new WindowPlacementKeeper(desktop);
        var gone = new WindowPlacement(new WindowRect(2500, 100, 600, 1000), true);

        var applied = keeper.Restore(gone, 540, 960);

        Assert.Equal(new WindowPlacement(new WindowRect(660, 40, 600, 1000), true), applied);
        Assert.Equal([$"place {applied.Bounds}"], desktop.Requests);
        keeper.ToggleFullScreen();
        Assert.Equal(applied, keeper.Current);
    }
}
