using System.Diagnostics;
using Brickfall.Phone.Analytics;
using Brickfall.Platform;
using Brickfall.Startup;
using Brickfall.Tests.Runtime.Storage;
using Brickfall.Tests.Support;
using Xunit.Abstractions;

namespace Brickfall.Tests.Phone.Analytics;

/// <summary>
/// The real game, headless, delivering to a collector on a loopback port, killed (SIGKILL) at random moments again
/// and again; then one run that ends cleanly. Every event made before a kill must be stored exactly once, with no
/// sequence number missing.
/// </summary>
public sealed class DeliveryKillTest(ITestOutputHelper output) : IAsyncLifetime
{
    private const int Kills = 12;
    private readonly TempDirectory _dir = new();
    private TestCollector _collector = null!;

    public async Task InitializeAsync()
    {
        _collector = await TestCollector.StartAsync();
        // Late answers widen the moment in which a batch is stored but the killed game never heard so.
        _collector.MaxDelayMs = 150;
        File.WriteAllText(Path.Combine(_dir.Path, SettingsFile.FileName), $"{{\"{GameHost.AnalyticsSendSecondsKey}\": \"0.05\"}}");
    }

    public async Task DisposeAsync()
    {
        await _collector.DisposeAsync();
        _dir.Dispose();
    }

    [Fact]
    public void Killed_while_delivering_many_times_every_event_is_stored_exactly_once()
    {
        var random = new Random(24);
        var outbox = Path.Combine(_dir.Path, Outbox.FolderName);
        var madeBeforeKills = new Dictionary<long, string>();
        var killsWhileSending = 0;
        for (var round = 0; round < Kills; round++)
        {
            var postsBefore = _collector.Posts;
            using var game = Start("--headless", "--autoplay", "--seed", round.ToString());
            // Past the start-up, then a random moment while it plays and sends.
            WaitUntil(() => game.HasExited || _collector.Posts > postsBefore, TimeSpan.FromSeconds(60));
            Thread.Sleep(random.Next(0, 1_500));
            Assert.False(game.HasExited, "the game ended by itself");
            game.Kill();
            game.WaitForExit();
            if (_collector.Posts > postsBefore + 1) killsWhileSending++;
            foreach (var (seq, id) in OutboxFiles.ReadAll(outbox))
            {
                if (madeBeforeKills.TryGetValue(seq, out var known)) Assert.Equal(known, id);
                madeBeforeKills[seq] = id;
            }
        }

        using (var last = Start("--headless", "--autoplay", "--seed", "99", "--frames", "300", "--run-tag", "kill-test"))
        {
            Assert.True(last.WaitForExit(TimeSpan.FromSeconds(120)), "the last run did not end");
            Assert.Equal(0, last.ExitCode);
        }

        var stored = _collector.Events;
        var install = File.ReadAllText(Path.Combine(_dir.Path, "install_id.txt")).Trim();
        Assert.All(stored, e => Assert.Equal(install, e.Install));
        var seqs = stored.Select(e => e.Seq!.Value).Order().ToList();
        // Exactly once each, and no number missing up to the highest.
        Assert.Equal(Enumerable.Range(1, seqs.Count).Select(i => (long)i), seqs);
        var byId = stored.ToDictionary(e => e.Id);
        foreach (var (seq, id) in madeBeforeKills)
        {
            Assert.True(byId.TryGetValue(id, out var e), $"event {seq} ({id}) made before a kill was never stored");
            Assert.Equal(seq, e!.Seq);
        }
        Assert.Contains(stored, e => e.Run == "kill-test" && e.Name == "session_end");
        // A session a kill left open is ended by the next run.
        foreach (var session in stored.Where(e => e.Name == "session_start").Select(e => e.Session))
            Assert.Single(stored, e => e.Name == "session_end" && e.Session == session);
        Assert.Equal(0, OutboxFiles.ReadAll(outbox).Count(r => !byId.ContainsKey(r.Id)));
        output.WriteLine($"kills={Kills} kills_while_sending={killsWhileSending} events_before_kills={madeBeforeKills.Count} " +
            $"stored={stored.Count} max_seq={seqs[^1]} posts={_collector.Posts} duplicates_received={_collector.Duplicates} missing=0");
    }

    private Process Start(params string[] args) => CollectedGame.Start(_dir.Path, _collector.BaseUrl, args);

    private static void WaitUntil(Func<bool> condition, TimeSpan timeout)
    {
        var watch = Stopwatch.StartNew();
        while (!condition() && watch.Elapsed < timeout) Thread.Sleep(10);
    }
}
