using System.Globalization;
using Brickfall.Services.Analytics;
using Brickfall.Services.MakerConsole;
using Brickfall.Simulator;
using Xunit.Abstractions;

namespace Brickfall.Tests.Simulator;

/// <summary>"Games reaching floor N" over a seeded population: games followed across sessions never gain with N.</summary>
public sealed class FloorFunnelPopulationTests(ITestOutputHelper output) : IDisposable
{
    private readonly SmallPopulations _populations = new();

    public void Dispose() => _populations.Dispose();

    [Fact]
    public async Task The_share_of_new_games_reaching_a_floor_never_rises_with_the_floor()
    {
        var result = await Population.RunAsync(_populations.Small(seed: 21) with { Players = 8, Days = 4, MinSessionSeconds = 60, MaxSessionSeconds = 120 });
        Assert.Empty(result.Failures);

        await using var store = await DuckDbAnalyticsStore.OpenAsync(Path.Combine(result.Settings.OutputFolder, Population.ServicesFolderName));
        var last = result.Settings.LastDay;
        var ranges = new[] { (From: last.AddDays(1 - result.Settings.Days), To: last), (From: last, To: last) };
        foreach (var (from, to) in ranges)
        {
            var play = (await new ConsoleFigureReader(store).ReadAsync(new FigureRange(from, to, null), default)).Play;
            var floors = string.Join(", ", play.Floors.Select(f => string.Create(CultureInfo.InvariantCulture, $"floor {f.Floor} {f.Games} ({f.Share:P1})")));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{from:yyyy-MM-dd}..{to:yyyy-MM-dd}: {play.NewGames} new games, {play.ResumedBoards} resumed boards; {floors}"));
            // Every game now names itself, so the floors follow every new game of the range.
            Assert.Equal(play.NewGames, play.FloorGames);
            foreach (var (lower, higher) in play.Floors.Zip(play.Floors.Skip(1)))
                Assert.True(higher.Games <= lower.Games, $"floor {higher.Floor} has {higher.Games} games, floor {lower.Floor} {lower.Games}");
            Assert.All(play.Floors, f => Assert.InRange(f.Share ?? 0, 0, 1));
        }
    }
}
