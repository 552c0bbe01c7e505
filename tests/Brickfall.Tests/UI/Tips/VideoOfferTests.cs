using Brickfall.Runtime;

namespace Brickfall.Tests.UI.Tips;

public class VideoOfferTests
{
    [Theory]
    [InlineData(AppPlatform.Phone, true)]
    [InlineData(AppPlatform.Desktop, false)]
    public void Watch_video_closes_the_no_coins_tip_and_on_the_phone_tells_that_no_video_is_ready(AppPlatform platform, bool unavailableShown)
    {
        using var f = new TipsFixture();
        f.Root.ShowNoStars();
        f.Settle();
        var tip = f.Root.uiNoStars!;
        Application.Platform = platform;

        f.Tap(tip, "Watch VideoBtn");

        Assert.False(tip.IsAlive());
        Assert.Equal(unavailableShown, f.Root.uiVideoUnavailable.IsAlive());
        Assert.False(f.Root.uiVideoOpen.IsAlive());
    }
}
