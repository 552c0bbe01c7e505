using System.Diagnostics;
using Brickfall.Phone.Analytics;
using Brickfall.Tests.Runtime.Storage;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Phone.Analytics;

/// <summary>
/// The real game, headless, started on a data folder whose outbox was damaged at random and holds an event the
/// collector refuses: it plays, delivers every event the damage did not touch, and sets the refused one aside.
/// </summary>
public sealed class DamagedOutboxGameTest : IAsyncLifetime
{
    private readonly TempDirectory _dir = new();
    private TestCollector _collector = null!;

    public async Task InitializeAsync() => _collector = await TestCollector.StartAsync();

    public async Task DisposeAsync()
    {
        await _collector.DisposeAsync();
        _dir.Dispose();
    }

    [Fact]
    public void A_game_on_a_damaged_outbox_plays_and_delivers_what_is_undamaged()
    {
        var folder = Path.Combine(_dir.Path, Outbox.FolderName);
        var ids = new Dictionary<long, Guid>();
        using (var outbox = new Outbox(folder, segmentBytes: 8192))
        {
            for (var i = 0; i < 200; i++)
            {
                var seq = outbox.NextSeq;
                var id = Guid.CreateVersion7();
                ids[seq] = id;
                Assert.True(outbox.Append(AnalyticsSenderTests.EventLine(seq, id, "old_event")));
            }
        }
        var records = new List<(string File, int Start, int End, long Seq)>();
        foreach (var file in Directory.GetFiles(folder, "*" + OutboxSegment.Extension).Order())
        {
            var bytes = File.ReadAllBytes(file);
            for (var offset = OutboxSegment.HeaderSize; offset + OutboxSegment.RecordHeaderSize <= bytes.Length && BitConverter.ToInt32(bytes, offset) is > 0 and var length;)
            {
                var end = (offset + OutboxSegment.RecordHeaderSize + length + 7) & ~7;
                records.Add((file, offset, end, BitConverter.ToInt64(bytes, offset + 8)));
                offset = end;
            }
        }
        var touched = OutboxFuzz.Damage(new Random(7), records);
        Assert.NotEmpty(touched);
        // After the damage, an event the collector refuses (its id is not a version-7 UUID), then good ones again.
        long refused;
        using (var outbox = new Outbox(folder, segmentBytes: 8192))
        {
            refused = outbox.NextSeq;
            for (var i = 0; i < 10; i++)
            {
                var seq = outbox.NextSeq;
                ids[seq] = seq == refused ? Guid.NewGuid() : Guid.CreateVersion7();
                Assert.True(outbox.Append(AnalyticsSenderTests.EventLine(seq, ids[seq], "old_event")));
            }
        }
        touched.Add(refused);

        using (var game = Start("--headless", "--autoplay", "--seed", "3", "--frames", "300"))
        {
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(120)), "the game did not end");
            Assert.Equal(0, game.ExitCode);
        }

        var stored = _collector.Events.ToDictionary(e => e.Id);
        foreach (var (seq, id) in ids.Where(p => !touched.Contains(p.Key)))
            Assert.True(stored.ContainsKey(id.ToString()), $"undamaged event {seq} was not delivered");
        Assert.Contains(_collector.Events, e => e.Name == "session_end");
        var setAside = File.ReadAllLines(Path.Combine(_dir.Path, OutboxQuarantine.FileName));
        Assert.Contains(setAside, line => line.Contains($"\"seq\":{refused}", StringComparison.Ordinal));
        var log = File.ReadAllText(Path.Combine(_dir.Path, "log.txt"));
        Assert.Contains("set aside in", log);
        // The maker hears of it: at once, or with the next run when it was the run's last send that set it aside.
        var told = _collector.Events.Select(e => e.Name).Concat(OutboxFiles.Events(folder).Select(e => e.GetProperty("name").GetString()));
        Assert.Contains(Brickfall.Runtime.Analytics.AnalyticsEvents.OutboxQuarantined.Name, told);
    }

    private Process Start(params string[] args) => CollectedGame.Start(_dir.Path, _collector.BaseUrl, args);
}
