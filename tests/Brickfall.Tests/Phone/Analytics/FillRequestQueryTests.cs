using Brickfall.Phone.Analytics;
using Brickfall.Tests.Ads.Showing;
using Brickfall.Tests.Phone.AdNetworks;
using Brickfall.Tests.Runtime.Storage;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Phone.Analytics;

public sealed class FillRequestQueryTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData(true, "")]
    [InlineData(true, "sim-s1")]
    [InlineData(false, "")]
    public void Fill_requests_name_the_install_session_moment_and_run_while_the_phones_analytics_run(bool running, string run)
    {
        using var s = new AdNetworkSandbox();
        using var server = new AdServer(_dir.Path);
        var clock = new ManualClock(new DateTimeOffset(2026, 12, 11, 9, 30, 15, 250, TimeSpan.Zero));
        using var analytics = running ? new PhoneAnalyticsScope(_dir.Path, clock, run) : null;
        var probe = AdUnitProbe.Create("admob interstitial");
        probe.Prepare();
        probe.Load();
        for (var i = 0; i < 500 && server.Requests("admob", "interstitial") == 0; i++)
        {
            s.Frames(1);
            Thread.Sleep(5);
        }

        var request = Assert.Single(server.Server.Requests, r => r.StartsWith("/ads/admob/interstitial?", StringComparison.Ordinal));
        var expected = running
            ? $"&install={DeviceAnalytics.InstallId}&session={DeviceAnalytics.SessionId}&time=2026-12-11T09%3A30%3A15.250Z&version=&profile=phone" + (run.Length > 0 ? $"&run={run}" : "")
            : "";
        Assert.EndsWith("&n=0" + expected, request);
    }
}
