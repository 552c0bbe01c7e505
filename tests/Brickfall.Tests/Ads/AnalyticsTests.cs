/*
 * Checks which analytics calls reach the emulated phone for an event, a pause and a resume, with
 * and without a prior start of the ads. The fixture swaps the phone's analytics classes for
 * recorders, so JavaCalls holds the calls in order: on a started phone the first four come from
 * InitAds and the last three from the test.
 */
using Brickfall.Ads;
using Brickfall.Phone;
using Brickfall.Platform;
using Brickfall.Runtime;

namespace Brickfall.Tests.Ads;

public sealed class AnalyticsTests
{
    public static TheoryData<AppPlatform, bool, string[]> Cases => new()
    {
        { AppPlatform.Desktop, true, [] },
        { AppPlatform.Phone, false, [] },
        {
            AppPlatform.Phone, true,
            [
                "UMGameAgent.setScenarioType(com.umeng.analytics.MobclickAgent$EScenarioType)", "UMGameAgent.init()", "UMConfigure.init(1, )", "UMGameAgent.onResume()",
                "UMGameAgent.onEvent(GameOver, 12)", "UMGameAgent.onPause()", "UMGameAgent.onResume()",
            ]
        },
    };

    /// <summary>Reports go to the analytics agent only on the phone once the widgets are up; the gate plays no part.</summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Reports_reach_the_agent_only_on_the_phone_after_the_start(AppPlatform platform, bool started, string[] expected)
    {
        using var f = new AdsFixture(platform);
        if (started) AdLogicManager.Instance!.InitAds(f.Canvas);

        f.Sdk.UmengOnEvent("GameOver", "12");
        f.Sdk.OnPause();
        f.Sdk.OnResume();
        f.Test.Frames(3);

        Assert.Equal(expected, f.JavaCalls);
        // Stays empty because the recorders stand in for the classes that would fill it.
        Assert.Empty(EmulatedPhone.AnalyticsEvents);
        // The reports went out although the gate had not answered.
        Assert.False(f.Gate.isInit);
    }
}
