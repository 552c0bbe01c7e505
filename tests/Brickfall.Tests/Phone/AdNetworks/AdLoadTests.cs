/*
 * Checks how ad loads end: when the outcome arrives, how often, and how many requests reach the ad
 * server. The tests script the server's answers in the sandbox's Fills, start a load, advance time
 * in steps and compare the recorded events and requests. Vungle, AdMob and Audience Network units
 * go through AdUnitProbe. Unity Ads is mostly driven through Advertisement directly, because there
 * the readiness query is also what starts a load. Answers must be scripted before the load that is
 * to receive them.
 */
using Brickfall.Phone.AdNetworks;
using Brickfall.Phone.AdNetworks.UnityAds;

namespace Brickfall.Tests.Phone.AdNetworks;

public class AdLoadTests
{
    /// <summary>
    /// These are the seven units that log a load outcome. Unity Ads is left out, since its probe
    /// logs neither "loaded" nor "failed" and LoadEnds would stay empty.
    /// </summary>
    public static TheoryData<string> Units() => new(AdUnitProbe.Names);

    /// <summary>
    /// Crosses the seven units with four failures, giving 28 cases.
    /// </summary>
    public static TheoryData<string, string> UnitsAndFailures()
    {
        var data = new TheoryData<string, string>();
        foreach (var unit in AdUnitProbe.Names)
            foreach (var failure in new[] { "no fill", "dropped", "too late", "unreadable creative" })
                data.Add(unit, failure);
        return data;
    }

    /// <summary>
    /// The second after Prepare lets initialisation finish before the test loads. Otherwise Vungle
    /// would hold the load back and the latency measured by the caller would start late.
    /// </summary>
    private static AdUnitProbe Prepared(AdNetworkSandbox s, string unit)
    {
        var probe = AdUnitProbe.Create(unit);
        probe.Prepare();
        s.RunFor(1);
        return probe;
    }

    [Theory]
    [MemberData(nameof(Units))]
    public void A_fill_is_reported_once_as_loaded_after_the_servers_latency_and_never_inside_the_load_call(string unit)
    {
        using var s = new AdNetworkSandbox();
        s.FillEverything(latency: 0.5);
        var probe = Prepared(s, unit);

        probe.Load();
        // No frame has run since Load, so an event here would mean that the SDK called back from
        // inside the call.
        Assert.Empty(probe.Events);
        s.RunFor(0.4);
        Assert.Empty(probe.LoadEnds);
        // Brings the total to 0.7 s, past the 0.5 s latency; the check at 0.4 s lay before it.
        s.RunFor(0.3);
        Assert.Equal(["loaded"], probe.LoadEnds);
        Assert.True(probe.IsLoaded());

        s.RunFor(15);
        Assert.Equal(["loaded"], probe.LoadEnds);
        // The expected unit id is taken from the recorded request itself, so this checks the
        // network, the kind and that there was one request, not the id.
        Assert.Equal([new AdFillRequest(probe.Network, probe.Kind, s.Fills.Requests[0].UnitId)], s.Fills.Requests);
    }

    [Theory]
    [MemberData(nameof(UnitsAndFailures))]
    public void Every_failed_load_ends_in_exactly_one_failure_by_the_deadline(string unit, string failure)
    {
        using var s = new AdNetworkSandbox();
        var probe = AdUnitProbe.Create(unit);
        // Each case gives the scripted answer, the reason expected in the event and the time by
        // which the load must have ended. A dropped request and a fill after 25 s both run into
        // the load deadline, while an unreadable creative fails only once its fill has arrived.
        var (outcome, message, endsBy) = failure switch
        {
            "no fill" => (ScriptedAdOutcome.NoFill("No fill", 0.5), "No fill", 1.0),
            "dropped" => (ScriptedAdOutcome.Drop(), "Timeout", AdSandbox.LoadDeadlineSeconds + 0.2),
            "too late" => (ScriptedAdOutcome.Filled(SampleAdFills.Fill(probe.Network, probe.Kind), 25), "Timeout", AdSandbox.LoadDeadlineSeconds + 0.2),
            _ => (ScriptedAdOutcome.Filled(new AdFill("/nonexistent/creative.png", 15), 0.5), "Internal error: the creative could not be read", 1.0),
        };
        s.Fills.Always(probe.Network, probe.Kind, outcome);
        probe.Prepare();
        s.RunFor(1);

        probe.Load();
        // Checks both sides of a half-second window. For "no fill", endsBy is 1.0, so nothing may
        // be reported at 0.5 s and the failure must be there at 1.0 s.
        s.RunFor(endsBy - 0.5);
        Assert.Empty(probe.LoadEnds);
        s.RunFor(0.5);
        var end = Assert.Single(probe.LoadEnds);
        // Vungle tells only "not playable"; the others pass the server's or the SDK's reason on.
        Assert.Equal(probe.Network == "vungle" ? "failed: not playable" : "failed: " + message, end);
        Assert.False(probe.IsLoaded());

        // A late answer changes nothing (Vungle's own retry comes 30 s after the failure).
        s.RunFor(20);
        Assert.Single(probe.LoadEnds);
        Assert.False(probe.IsLoaded());
    }

    [Fact]
    public void Unity_Ads_loads_a_placement_once_asked_after_initialising_and_tries_a_failed_one_again_only_after_a_while()
    {
        using var s = new AdNetworkSandbox();
        s.Fills.Always("unityads", AdKind.RewardedVideo, ScriptedAdOutcome.Filled(SampleAdFills.Fill("unityads", AdKind.RewardedVideo), 0.5))
            .Always("unityads", AdKind.Interstitial, ScriptedAdOutcome.NoFill());

        // A query before initialisation answers false and leaves nothing queued: the request list
        // is still empty a second after initialising.
        Assert.False(Advertisement.IsReady("rewardedVideo"));
        Advertisement.Initialize("game-1", testMode: false);
        s.RunFor(1);
        Assert.True(Advertisement.IsInitialized);
        Assert.Empty(s.Fills.Requests);

        // Both queries answer false but start the loads, and their order is the order of the
        // requests compared below.
        Assert.False(Advertisement.IsReady("rewardedVideo"));
        Assert.False(Advertisement.IsReady("video"));
        s.RunFor(1);
        Assert.True(Advertisement.IsReady("rewardedVideo"));
        Assert.False(Advertisement.IsReady("video"));
        Assert.Equal([AdKind.RewardedVideo, AdKind.Interstitial], s.Fills.Requests.Select(r => r.Kind));

        // Queries alone must not hammer the server: about 21 s after the first request there are
        // still two, and only by about 31 s has the unfilled placement been requested a third
        // time.
        s.RunFor(20);
        Assert.False(Advertisement.IsReady("video"));
        Assert.Equal(2, s.Fills.Requests.Count);
        s.RunFor(10);
        Assert.False(Advertisement.IsReady("video"));
        Assert.Equal(3, s.Fills.Requests.Count);
    }

    [Fact]
    public void Unity_Ads_asks_for_the_next_ad_when_a_shown_one_closes_and_not_while_it_is_up()
    {
        using var s = new AdNetworkSandbox();
        s.FillEverything(latency: 0.2);
        Advertisement.Initialize("game-1", testMode: false);
        s.RunFor(1);
        Advertisement.IsReady("video");
        s.RunFor(1);
        Assert.True(Advertisement.IsReady("video"));

        Advertisement.Show("video");
        // The placement stops being ready as soon as Show is called, before the ad has appeared on
        // screen.
        Assert.False(Advertisement.IsReady("video"));
        s.Frames(3);
        Assert.NotNull(s.Ad);
        Assert.False(Advertisement.IsReady("video"));
        Assert.Single(s.Fills.Requests);

        s.RunFor(AdSandbox.InterstitialCloseDelaySeconds + 0.5);
        s.TapClose();
        Assert.Null(s.Ad);
        // No readiness query was made since the ad closed, so the second request comes from the
        // closing itself.
        Assert.Equal(2, s.Fills.Requests.Count);
        s.RunFor(1);
        Assert.True(Advertisement.IsReady("video"));
        Assert.Equal(2, s.Fills.Requests.Count);
    }

    [Fact]
    public void Unity_Ads_stays_uninitialised_off_the_phone()
    {
        using var s = new AdNetworkSandbox();
        // The platform is static state. The sandbox's Dispose puts back the value it found, so the
        // change does not reach other tests.
        Brickfall.Runtime.Application.Platform = Brickfall.Runtime.AppPlatform.Desktop;
        Assert.False(Advertisement.IsSupported());
        Advertisement.Initialize("game-1", testMode: false);
        s.RunFor(1);
        Assert.False(Advertisement.IsInitialized);
    }

    [Fact]
    public void Vungle_keeps_a_load_asked_before_it_is_initialised_until_it_is()
    {
        using var s = new AdNetworkSandbox();
        s.FillEverything(latency: 0.2);
        var probe = AdUnitProbe.Create("vungle video");
        var initialised = 0;
        Brickfall.Phone.AdNetworks.VungleSdk.Vungle.OnInitializeEvent += () => initialised++;

        probe.Prepare();
        probe.Load();
        // Two frames are too few for initialisation to finish, so the load is still held and no
        // request has gone out. The following second covers both the initialisation and the 0.2 s
        // latency.
        s.Frames(2);
        Assert.Empty(s.Fills.Requests);
        s.RunFor(1);
        Assert.Equal(1, initialised);
        Assert.Equal(["loaded"], probe.Events);
    }
}
