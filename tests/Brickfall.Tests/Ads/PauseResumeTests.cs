/*
 * Checks what the ad SDK does when the app is paused and resumed, on the phone and on the desktop.
 * The emulated clock moves only when advanced, so pause times compare exactly. With no online
 * configuration, even a long absence must leave no trace.
 */
using Brickfall.Ads;
using Brickfall.Runtime;

namespace Brickfall.Tests.Ads;

public sealed class PauseResumeTests
{
    [Theory]
    [InlineData(AppPlatform.Phone)]
    [InlineData(AppPlatform.Desktop)]
    public void A_pause_notes_its_time(AppPlatform platform)
    {
        using var f = new AdsFixture(platform);
        AdLogicManager.Instance!.InitAds(f.Canvas);
        f.Clock.Advance(TimeSpan.FromSeconds(42));

        f.Sdk.OnPause();

        Assert.Equal(f.Clock.Now.DateTime, f.Sdk.pauseDT);
    }

    [Theory]
    [InlineData(AppPlatform.Phone, false)]
    [InlineData(AppPlatform.Desktop, true)]
    public void A_return_after_a_long_absence_shows_and_saves_nothing_without_a_configuration(AppPlatform platform, bool gateAllowsAds)
    {
        using var f = new AdsFixture(platform);
        // Only the desktop row gets a gate answer, so the rule is tested both with ads initialised
        // and with them still waiting.
        if (gateAllowsAds) f.ServeGate(isDog: false);
        AdLogicManager.Instance!.InitAds(f.Canvas);
        f.Test.Frames(3);
        Assert.Equal(gateAllowsAds, f.Sdk.isAdInited);
        var lastDT = f.Sdk.lastDT;
        var objects = f.ObjectCount;

        f.Sdk.OnPause();
        // An hour is far beyond the 10 minutes that trigger the return rule once ads are
        // configured, so a short absence cannot explain the silence.
        f.Clock.Advance(TimeSpan.FromHours(1));
        f.Sdk.OnResume();
        f.Test.RunFor(5);

        Assert.False(PlayerPrefs.HasKey("lastDT"));
        Assert.Equal(lastDT, f.Sdk.lastDT);
        Assert.DoesNotContain(f.Info, l => l.StartsWith("AdSdk OnResume", StringComparison.Ordinal));
        Assert.Equal(0, f.Logged(AdsFixture.BadState));
        Assert.Equal(objects, f.ObjectCount);
    }
}
