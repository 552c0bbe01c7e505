using Brickfall.Simulator;
using Brickfall.Tests.Services.Analytics;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Simulator;

/// <summary>A run into a tag that already holds events would merge two populations under one name.</summary>
public sealed class RunTagInUseTests : IDisposable
{
    private readonly SmallPopulations _populations = new();

    [Fact]
    public async Task A_run_into_a_tag_the_store_already_holds_is_refused_before_any_session_unless_asked_to_add()
    {
        using var services = new ServicesFixture();
        var settings = _populations.Small() with { ServicesUrl = services.Server.BaseUrl };
        var day = settings.FirstDay.ToDateTime(new TimeOnly(12, 0), DateTimeKind.Utc);
        await services.Server.Analytics.CommitAsync([SamplePopulation.Event(Guid.NewGuid().ToString(), 1, "", day, "session_start", run: settings.RunTag)], default);

        var refused = await Assert.ThrowsAsync<SimulationException>(() => Population.RunAsync(settings));

        Assert.Equal($"the run {settings.RunTag} already holds 1 events in the services' store; pass --add-to-run to add this run's events to them, or --label to tell this run apart", refused.Message);
        Assert.Empty(Directory.EnumerateFileSystemEntries(Path.Combine(settings.OutputFolder, Population.PlayersFolderName)));
        Assert.True(SimulatorCommandLine.Parse(["--add-to-run"])!.AddToRun);
        Assert.False(SimulatorCommandLine.Parse([])!.AddToRun);
    }

    public void Dispose() => _populations.Dispose();
}
