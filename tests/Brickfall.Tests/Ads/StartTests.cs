/*
 * Checks that the ads wait for the gate's answer and start only if it is not blocked. Tests either
 * leave the gate silent or serve an answer, which arrives some frames after InitAds or CheckDog.
 */
using Brickfall.Ads;

namespace Brickfall.Tests.Ads;

public sealed class StartTests
{
    [Fact]
    public void While_the_gate_is_silent_the_start_creates_nothing_and_the_ads_stay_off()
    {
        using var f = new AdsFixture();
        AdLogicManager.Instance!.InitAds(f.Canvas);
        // Counted after InitAds, so the comparison covers only what the waiting itself creates.
        var objects = f.ObjectCount;

        f.Test.RunFor(10);

        Assert.False(f.Sdk.isAdInited);
        Assert.Equal(objects, f.ObjectCount);
        Assert.Same(f.Canvas.GameObject, AdLogicManager.Instance.canvasGo);
        Assert.Same(f.Canvas.GameObject, f.Sdk.canvasGo);
        // Until an answer arrives the gate reads as blocked, with isDog true while isInit is
        // false.
        Assert.Equal((false, true, false), (f.Gate.isInit, f.Gate.isDog, f.Gate.isTeu));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_start_waits_for_the_answer_and_only_an_open_gate_starts_the_ads(bool isDog, bool started)
    {
        using var f = new AdsFixture();
        f.ServeGate(isDog);
        AdLogicManager.Instance!.InitAds(f.Canvas);
        Assert.False(f.Sdk.isAdInited);

        f.Test.Frames(3);

        Assert.True(f.Gate.isInit);
        Assert.Equal(started, f.Sdk.isAdInited);
    }

    [Fact]
    public void A_check_calls_back_once_when_the_answer_arrives_and_at_once_after_it()
    {
        using var f = new AdsFixture();
        f.ServeGate(isDog: false);
        var early = 0;
        var late = 0;

        f.Gate.CheckDog("", () => early++);
        f.Test.Frame();
        // One frame is too early for the answer; afterwards the callback runs within the call.
        Assert.Equal(0, early);

        f.Test.RunFor(2);
        Assert.Equal(1, early);

        f.Gate.CheckDog("", () => late++);
        Assert.Equal(1, late);
    }
}
