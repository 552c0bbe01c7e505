using System.Text;
using Brickfall.Phone.Analytics;
using Brickfall.Tests.Runtime.Storage;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Phone.Analytics;

/// <summary>The sender against a collector on a loopback port.</summary>
public sealed class AnalyticsSenderTests : IAsyncLifetime
{
    private readonly TempDirectory _dir = new();
    private TestCollector _collector = null!;
    private Outbox _outbox = null!;

    public async Task InitializeAsync()
    {
        _collector = await TestCollector.StartAsync();
        _outbox = new Outbox(Path.Combine(_dir.Path, Outbox.FolderName), segmentBytes: 64 * 1024);
    }

    public async Task DisposeAsync()
    {
        _outbox.Dispose();
        await _collector.DisposeAsync();
        _dir.Dispose();
    }

    private void Record(int count, Func<long, byte[]?>? spoil = null)
    {
        for (var i = 0; i < count; i++)
        {
            var seq = _outbox.NextSeq;
            _outbox.Append(spoil?.Invoke(seq) ?? EventLine(seq, Guid.CreateVersion7(), "n"));
        }
    }

    internal static byte[] EventLine(long seq, Guid id, string name) => Encoding.UTF8.GetBytes(
        $"{{\"id\":\"{id}\",\"install\":\"i\",\"seq\":{seq},\"session\":\"s\",\"time\":\"2026-12-25T03:44:28.123Z\",\"name\":\"{name}\",\"network\":\"\",\"kind\":\"\",\"run\":\"\",\"args\":{{}}}}");

    private AnalyticsSender Sender(TimeSpan? interval = null, RetryBackoff? backoff = null) =>
        new(_outbox, new HttpBatchPoster(new Uri(_collector.BatchUrl)), interval ?? TimeSpan.FromMilliseconds(50), backoff: backoff);

    private static void WaitUntil(Func<bool> condition)
    {
        var end = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < end, "the condition did not come true in 30 s");
            Thread.Sleep(20);
        }
    }

    private void AssertStoredOnce(int count)
    {
        var seqs = _collector.Events.Select(e => e.Seq!.Value).Order().ToList();
        Assert.Equal(Enumerable.Range(1, count).Select(i => (long)i), seqs);
    }

    [Fact]
    public void Events_go_in_batches_of_at_most_five_hundred_and_leave_the_outbox_once_committed()
    {
        Record(1_234);
        using (var sender = Sender())
        {
            WaitUntil(() => _outbox.PendingCount() == 0);
            sender.Stop(TimeSpan.FromSeconds(5));
            Assert.Equal(1_234, sender.Sent);
        }
        AssertStoredOnce(1_234);
        Assert.All(_collector.BatchSizes, n => Assert.InRange(n, 1, AnalyticsSender.MaxBatchEvents));
        Assert.Equal(0, _collector.Duplicates);
    }

    [Theory]
    [InlineData(400)]
    [InlineData(503)]
    public void A_refused_or_unavailable_collector_leaves_every_event_in_the_outbox(int answer)
    {
        _collector.Answer = answer;
        Record(700);
        using var sender = Sender();
        WaitUntil(() => _collector.Posts >= 1 && sender.Failures >= 1);
        Assert.Equal(700, _outbox.PendingCount());
        Assert.Empty(_collector.Events);

        // The last attempt at the end of the run, once the collector takes them again.
        _collector.Answer = 200;
        sender.Stop(TimeSpan.FromSeconds(10));
        Assert.Equal(0, _outbox.PendingCount());
        AssertStoredOnce(700);
    }

    [Fact]
    public void After_failures_the_sender_backs_off_and_delivers_everything_once_the_collector_is_back()
    {
        _collector.Answer = 503;
        Record(300);
        using var sender = Sender(backoff: new RetryBackoff(new Random(1), TimeSpan.FromMilliseconds(20), TimeSpan.FromMilliseconds(80)));
        WaitUntil(() => sender.Failures >= 4);
        Assert.Equal(300, _outbox.PendingCount());

        _collector.Answer = 200;
        WaitUntil(() => _outbox.PendingCount() == 0);
        Record(50);
        WaitUntil(() => _outbox.PendingCount() == 0);
        sender.Stop(TimeSpan.FromSeconds(5));
        AssertStoredOnce(350);
        Assert.Equal(0, sender.Failures);
    }

    [Fact]
    public void A_nudge_sends_at_once_rather_than_at_the_next_interval()
    {
        using var sender = Sender(interval: TimeSpan.FromHours(1));
        Record(10);
        sender.Nudge();
        WaitUntil(() => _outbox.PendingCount() == 0);
        AssertStoredOnce(10);
    }

    // Events the collector refuses by their line: an id of the wrong version, a byte that is not UTF-8 inside a string.
    public static TheoryData<string, long[]> Refusable => new()
    {
        { "one at the head", [1] },
        { "one in the middle", [17] },
        { "one at the end", [40] },
        { "several, one of them bad UTF-8", [3, 4, 22, 39] },
        { "every one", Enumerable.Range(1, 40).Select(i => (long)i).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Refusable))]
    public void An_event_the_collector_refuses_is_set_aside_and_the_rest_flow_on_in_the_same_attempt(string which, long[] bad)
    {
        Record(40, seq => !bad.Contains(seq) ? null : seq % 2 == 0 ? EventLine(seq, Guid.NewGuid(), "n") : NotUtf8(EventLine(seq, Guid.CreateVersion7(), "nZ")));
        var quarantine = new OutboxQuarantine(_dir.Path);
        var reports = new List<(int Count, string Reason)>();
        using (var log = new LogCapture())
        using (var sender = new AnalyticsSender(_outbox, new HttpBatchPoster(new Uri(_collector.BatchUrl)), TimeSpan.FromHours(1), quarantine: quarantine))
        {
            sender.EventsQuarantined += (count, reason) => reports.Add((count, reason));
            sender.Nudge();
            WaitUntil(() => _outbox.PendingCount() == 0);
            sender.Stop(TimeSpan.FromSeconds(5));
            Assert.Equal(bad.Length, sender.Quarantined);
            Assert.Single(log.About("set aside in"));
        }

        var stored = _collector.Events.Select(e => e.Seq!.Value).Order();
        Assert.True(Enumerable.Range(1, 40).Select(i => (long)i).Except(bad).SequenceEqual(stored), $"{which}: stored {string.Join(",", stored)}");
        var (count, reason) = Assert.Single(reports);
        Assert.Equal(bad.Length, count);
        Assert.Equal("bad line", reason);
        var setAside = File.ReadAllLines(quarantine.FilePath!).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(bad, setAside.Select(e => e.GetProperty("seq").GetInt64()));
        Assert.All(setAside, e => Assert.Equal("bad line", e.GetProperty("reason").GetString()));
        // The exact bytes are kept where the line is not UTF-8.
        foreach (var e in setAside.Where(e => e.GetProperty("seq").GetInt64() % 2 == 1))
            Assert.Contains((byte)0xFF, Convert.FromBase64String(e.GetProperty("line_base64").GetString()!));
    }

    private static byte[] NotUtf8(byte[] line)
    {
        line[Array.IndexOf(line, (byte)'Z')] = 0xFF;
        return line;
    }
}
