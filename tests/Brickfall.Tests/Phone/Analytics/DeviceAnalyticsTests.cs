using Brickfall.Phone.Analytics;
using Brickfall.Runtime.Analytics;
using Brickfall.Tests.Runtime.Storage;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Phone.Analytics;

/// <summary>The phone's analytics as the game host runs them: services off, then on; a full disk.</summary>
public sealed class DeviceAnalyticsTests : IAsyncLifetime
{
    private readonly TestRun _run = new("DeviceAnalyticsTests");
    private readonly TempDirectory _dir = new();
    private TestCollector _collector = null!;

    public async Task InitializeAsync() => _collector = await TestCollector.StartAsync();

    public async Task DisposeAsync()
    {
        DeviceAnalytics.Stop(TimeSpan.Zero);
        await _collector.DisposeAsync();
        _dir.Dispose();
        _run.Dispose();
    }

    [Fact]
    public void Going_to_the_background_sends_at_once()
    {
        DeviceAnalytics.Start(new DeviceAnalyticsSettings(_dir.Path) { BatchUrl = _collector.BatchUrl, SendInterval = TimeSpan.FromHours(1) });
        DeviceAnalytics.Report(AnalyticsEvents.GameStart.Name);
        DeviceAnalytics.AppPaused();
        WaitUntil(() => _collector.Events.Count == 2);
    }

    private static void WaitUntil(Func<bool> condition)
    {
        var end = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < end, "the condition did not come true in 30 s");
            Thread.Sleep(20);
        }
    }

    [Fact]
    public void On_a_full_disk_events_are_kept_in_memory_with_one_warning_and_still_delivered()
    {
        using var log = new LogCapture();
        DeviceAnalytics.Start(new DeviceAnalyticsSettings(_dir.Path)
        {
            BatchUrl = _collector.BatchUrl,
            SegmentBytes = 4096,
            CreateSegmentFile = (_, _, _, _) => throw new IOException("No space left on device"),
        });
        for (var i = 0; i < 100; i++) DeviceAnalytics.Report(AnalyticsEvents.FloorReached.Name, new AnalyticsArg("floor", i * 10));
        DeviceAnalytics.Stop(TimeSpan.FromSeconds(10));

        Assert.Single(log.About("Analytics:"), m => m.Level == Brickfall.Runtime.LogLevel.Warning);
        Assert.Equal(102, _collector.Events.Count);
        Assert.Empty(Directory.GetFiles(Path.Combine(_dir.Path, Outbox.FolderName), "*" + OutboxSegment.Extension));
    }

    [Fact]
    public void With_the_services_off_events_wait_in_the_outbox_and_a_later_run_sends_them_under_the_same_install()
    {
        DeviceAnalytics.Start(new DeviceAnalyticsSettings(_dir.Path));
        var install = DeviceAnalytics.InstallId;
        var firstSession = DeviceAnalytics.SessionId;
        for (var i = 0; i < 20; i++) DeviceAnalytics.Report(AnalyticsEvents.GameStart.Name);
        DeviceAnalytics.Stop(TimeSpan.FromSeconds(1));
        Assert.Empty(_collector.Events);

        DeviceAnalytics.Start(new DeviceAnalyticsSettings(_dir.Path) { BatchUrl = _collector.BatchUrl, RunTag = "second" });
        Assert.Equal(install, DeviceAnalytics.InstallId);
        Assert.NotEqual(firstSession, DeviceAnalytics.SessionId);
        DeviceAnalytics.Report(AnalyticsEvents.GameOver.Name, new AnalyticsArg("floor", 3));
        DeviceAnalytics.Stop(TimeSpan.FromSeconds(10));

        var stored = _collector.Events.OrderBy(e => e.Seq).ToList();
        // 20 reports and the first session's start and end, then the second session's start, report and end.
        Assert.Equal(Enumerable.Range(1, 25).Select(i => (long?)i), stored.Select(e => e.Seq));
        Assert.All(stored, e => Assert.Equal(install, e.Install));
        Assert.Equal(["", "second"], stored.Select(e => e.Run).Distinct());
        Assert.Equal(2, stored.Count(e => e.Name == AnalyticsEvents.SessionEnd.Name));
        Assert.Equal(0, DeviceAnalytics.PendingEvents);
    }
}
