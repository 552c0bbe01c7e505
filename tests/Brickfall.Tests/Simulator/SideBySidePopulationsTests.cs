using Brickfall.Simulator;

namespace Brickfall.Tests.Simulator;

/// <summary>Populations played side by side in one process touch none of each other's state.</summary>
public sealed class SideBySidePopulationsTests : IDisposable
{
    private readonly SmallPopulations _populations = new();

    public void Dispose() => _populations.Dispose();

    [Fact]
    public async Task TwoSeedsPlayedSideBySideInOneProcessLeaveWhatEachLeavesAlone()
    {
        var together = await Task.WhenAll(Population.RunAsync(_populations.Small(seed: 11)), Population.RunAsync(_populations.Small(seed: 12)));
        var firstAlone = await Population.RunAsync(_populations.Small(seed: 11));
        var secondAlone = await Population.RunAsync(_populations.Small(seed: 12));

        Assert.All(together.Concat([firstAlone, secondAlone]), r => Assert.Empty(r.Failures));
        Assert.NotEqual(firstAlone.Counts, secondAlone.Counts);
        Assert.Equal(await SmallPopulations.WrittenCounts(firstAlone), await SmallPopulations.WrittenCounts(together[0]));
        Assert.Equal(await SmallPopulations.WrittenCounts(secondAlone), await SmallPopulations.WrittenCounts(together[1]));
    }
}
