using Brickfall.Ads;
using Brickfall.Phone;
using Brickfall.Platform;
using Brickfall.Runtime;
using Brickfall.UI;

namespace Brickfall.Tests.Ads;

public sealed class QuitTests
{
    [Theory]
    // platform, ads layer started, quit template present, gate blocked → window shown, moved to back, no-activity line;
    // without a window the app goes to the background, which on the desktop ends the game
    [InlineData(AppPlatform.Phone, true, true, true, true, 0, 0)]
    [InlineData(AppPlatform.Phone, true, true, false, true, 0, 0)]
    [InlineData(AppPlatform.Desktop, true, true, true, true, 0, 0)]
    [InlineData(AppPlatform.Phone, true, false, true, false, 1, 0)]
    [InlineData(AppPlatform.Desktop, true, false, true, false, 0, 1)]
    [InlineData(AppPlatform.Phone, false, true, true, false, 0, 1)]
    public void The_plain_quit_window_opens_under_the_canvas_or_else_the_app_goes_to_the_background_and_ends(
        AppPlatform platform, bool started, bool template, bool blocked, bool windowShown, int movedToBack, int noActivityLines)
    {
        using var f = new AdsFixture(platform);
        if (template) f.RegisterDialog<UIQuitWindow>(AdSdk.QuitWindowTemplate);
        if (started) AdLogicManager.Instance!.InitAds(f.Canvas);
        if (!blocked) f.Gate.ForceSetNoDog();

        f.Sdk.ShowQuit();
        f.Test.Frames(3);

        var windows = f.Shown<UIQuitWindow>();
        Assert.Equal(windowShown ? 1 : 0, windows.Count);
        if (windowShown)
        {
            Assert.Same(f.Canvas, windows[0].Transform.Parent);
            Assert.Same(windows[0], f.Root.mCurrentTopDialog);
        }
        Assert.Equal(movedToBack, EmulatedPhone.MoveTaskToBackCount);
        Assert.Equal(noActivityLines, f.Logged(AdSdk.NoActivityLine));
        Assert.Equal(!windowShown, f.Test.Engine.QuitRequested);
    }

    [Fact]
    public void More_opens_through_the_UI_root_while_the_gate_is_silent()
    {
        using var f = new AdsFixture();
        f.RegisterDialog<UIMore>("UIMore");
        AdLogicManager.Instance!.InitAds(f.Canvas);

        f.Sdk.ShowMore();

        Assert.Single(f.Shown<UIMore>());
        Assert.True(f.Root.uiMore.IsAlive());
    }
}
