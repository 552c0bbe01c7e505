using System.Text;
using Brickfall.Services.Analytics;
using Brickfall.Services.MakerConsole;
using Brickfall.Simulator;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Services.Analytics;

/// <summary>A simulated run's player model, as the simulator tells it and the console shows it beside the run's figures.</summary>
[Collection(PostgresCollection.Name)]
public sealed class SimulatedPlayerModelTests(PostgresClusterHolder postgres)
{
    public static TheoryData<string> Engines => StoreUnderTest.Engines();

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task The_console_shows_the_model_a_simulated_run_was_played_with_whatever_days_it_shows(string engine)
    {
        await using var s = await StoreUnderTest.OpenAsync(engine, postgres);
        var settings = new SimulationSettings { Players = 5, Days = 20, Seed = 3, LastDay = new DateOnly(2026, 12, 20), Model = PlayerModel.Default.With("return_per_full_ad", -0.5) };
        var parse = EventLineReader.Read(Encoding.UTF8.GetBytes(ModelAnnouncement.Lines(settings)), DateTime.UtcNow);
        Assert.True(parse.Ok, parse.Error);
        await s.Store.CommitAsync(parse.Events, default);

        // The last week of the run does not hold its first day, where the model's events are dated.
        var lastWeek = new FigureRange(settings.LastDay.AddDays(-6), settings.LastDay, settings.RunTag);
        var shown = (await new ConsoleFigureReader(s.Store).ReadAsync(lastWeek, default)).PlayerModel;

        var expected = settings.Model.Summary().Select(p => $"{p.Key}={p.Value}").Append($"fingerprint={settings.Model.Fingerprint}").Order(StringComparer.Ordinal);
        Assert.Equal(expected, shown.Order(StringComparer.Ordinal));
        Assert.Contains("return_per_full_ad=-0.5", shown);
        Assert.Empty((await new ConsoleFigureReader(s.Store).ReadAsync(lastWeek with { Run = null }, default)).PlayerModel);
        Assert.Empty((await new ConsoleFigureReader(s.Store).ReadAsync(lastWeek with { Run = "sim-another-run" }, default)).PlayerModel);
    }
}
