/*
 * Runs the whole simulation with a small population and checks that its result depends on the seed
 * alone. Each run writes into an output folder of its own, because a run refuses a folder that
 * already holds players. That refusal is the subject of the second test.
 */
using Brickfall.Simulator;
using Brickfall.Tests.Runtime.Storage;

namespace Brickfall.Tests.Simulator;

public sealed class PopulationTests : IDisposable
{
    private readonly TempDirectory _first = new();
    private readonly TempDirectory _second = new();

    public void Dispose()
    {
        _first.Dispose();
        _second.Dispose();
    }

    /// <summary>
    /// Both runs share all values but the folder. Three players may run at a time, so equal counts
    /// also show that the order in which they finish does not matter.
    /// </summary>
    private static SimulationSettings Small(string folder) => new()
    {
        Players = 6,
        Days = 3,
        Seed = 11,
        LastDay = new DateOnly(2026, 12, 20),
        MinSessionSeconds = 30,
        MaxSessionSeconds = 60,
        Parallel = 3,
        OutputFolder = folder,
    };

    [Fact]
    public async Task TwoRunsOfOneSeedLeaveTheSameCountsOnTheDaysThePlayersPlayed()
    {
        // The counts come from the services' store when it keeps events, else from the players' own analytics files.
        var first = await Population.RunAsync(Small(_first.Path), TextWriter.Null);
        var second = await Population.RunAsync(Small(_second.Path), TextWriter.Null);

        Assert.Empty(first.Failures);
        Assert.Empty(second.Failures);
        Assert.NotEmpty(first.Counts);
        Assert.Equal(first.Counts, second.Counts);
        // The counts name their days as yyyy-MM-dd text, so the planned starts are turned into UTC
        // days in the same form. Sets of days are compared, so a day that is played but not
        // counted fails, as does the reverse.
        var playedDays = first.Plans.SelectMany(p => p.Sessions)
            .Select(s => DateOnly.FromDateTime(s.Start.UtcDateTime).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture))
            .ToHashSet();
        Assert.Equal(playedDays.Order(), first.Counts.Select(c => c.Day).Distinct().Order());
        // Each player keeps one data folder over all its sessions.
        var folders = Directory.GetDirectories(Path.Combine(_first.Path, Population.PlayersFolderName));
        // Players whose plan has no sessions are left out, since they get no folder.
        Assert.Equal(first.Plans.Count(p => p.Sessions.Count > 0), folders.Length);
    }

    [Fact]
    public async Task ARunRefusesPlayersFoldersThatAnEarlierRunFilled()
    {
        var players = Directory.CreateDirectory(Path.Combine(_first.Path, Population.PlayersFolderName));
        // One empty player folder is enough for the refusal; it needs no files inside.
        Directory.CreateDirectory(Path.Combine(players.FullName, "player-0000"));

        var e = await Assert.ThrowsAsync<SimulationException>(() => Population.RunAsync(Small(_first.Path), TextWriter.Null));
        Assert.Contains("already holds players", e.Message, StringComparison.Ordinal);
    }
}
