using System.Globalization;
using Brickfall.Simulator;

namespace Brickfall.Tests.Simulator;

public sealed class PopulationTests : IDisposable
{
    private readonly SmallPopulations _populations = new();

    public void Dispose() => _populations.Dispose();

    [Fact]
    public async Task SessionsInThisProcessAndSessionsAsProcessesWriteTheSameCountsFileByteForByte()
    {
        // Each run has services of its own, so each store holds one run. The counts come from the store when it keeps
        // events, else from the players' own analytics files.
        // Three players in flight on one thread: the sessions take turns on it while their frames wait for the
        // network, which must leave each run as it would be alone.
        var inProcess = await Population.RunAsync(_populations.Small() with { Threads = 1 });
        var asProcesses = await Population.RunAsync(_populations.Small() with { OneProcessPerSession = true });

        Assert.Empty(inProcess.Failures);
        Assert.Empty(asProcesses.Failures);
        Assert.NotEmpty(inProcess.Counts);
        Assert.Equal(await SmallPopulations.WrittenCounts(asProcesses), await SmallPopulations.WrittenCounts(inProcess));
        var playedDays = inProcess.Plans.SelectMany(p => p.Sessions)
            .Select(s => DateOnly.FromDateTime(s.Start.UtcDateTime).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture))
            .ToHashSet();
        Assert.Equal(playedDays.Order(), inProcess.Counts.Select(c => c.Day).Distinct().Order());
        // Each player keeps one data folder over all its sessions, and every session told what it delivered.
        var folders = Directory.GetDirectories(Path.Combine(inProcess.Settings.OutputFolder, Population.PlayersFolderName));
        Assert.Equal(inProcess.Plans.Count(p => p.Sessions.Count > 0), folders.Length);
        Assert.All(inProcess.Outcomes.Concat(asProcesses.Outcomes), o => Assert.NotNull(o.Outbox));
    }

    [Fact]
    public async Task ARunRefusesPlayersFoldersThatAnEarlierRunFilled()
    {
        var settings = _populations.Small();
        var players = Directory.CreateDirectory(Path.Combine(settings.OutputFolder, Population.PlayersFolderName));
        Directory.CreateDirectory(Path.Combine(players.FullName, "player-0000"));

        var e = await Assert.ThrowsAsync<SimulationException>(() => Population.RunAsync(settings, TextWriter.Null));
        Assert.Contains("already holds players", e.Message, StringComparison.Ordinal);
    }
}
