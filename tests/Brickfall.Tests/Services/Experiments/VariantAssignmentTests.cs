using Brickfall.Services.Experiments;
using Brickfall.Services.Experiments.Statistics;

namespace Brickfall.Tests.Services.Experiments;

public class VariantAssignmentTests
{
    private static readonly string[] Installs = MakeInstalls(100_000);

    [Theory]
    [InlineData(new[] { 1.0, 1.0 })]
    [InlineData(new[] { 1.0, 1.0, 1.0, 1.0 })]
    [InlineData(new[] { 10.0, 30.0, 60.0 })]
    public void Installs_spread_over_the_variants_by_their_shares(double[] weights)
    {
        var counts = new long[weights.Length];
        foreach (var install in Installs) counts[VariantAssignment.Pick("reward-size", install, weights)]++;

        var p = SampleRatioCheck.PValue(counts, weights)!.Value;
        Assert.True(p > 0.001, $"counts {string.Join(", ", counts)} against shares {string.Join(", ", weights)}: p = {p}");
        for (var i = 0; i < weights.Length; i++)
            Assert.Equal(weights[i] / weights.Sum(), counts[i] / (double)Installs.Length, 0.01);
    }

    [Fact]
    public void Points_are_uniform_over_ten_bins_and_independent_between_experiments()
    {
        var bins = new long[10];
        var same = 0;
        foreach (var install in Installs)
        {
            bins[(int)(VariantAssignment.Point("first", install) * 10)]++;
            if (VariantAssignment.Pick("first", install, [1, 1]) == VariantAssignment.Pick("second", install, [1, 1])) same++;
        }

        Assert.True(SampleRatioCheck.PValue(bins, Enumerable.Repeat(1.0, 10).ToArray()) > 0.001, string.Join(", ", bins));
        // Two experiments' splits are unrelated: an install lands in the same half of both about half the time.
        Assert.Equal(0.5, same / (double)Installs.Length, 0.01);
    }

    [Fact]
    public void The_same_install_gets_the_same_variant_in_every_process()
    {
        // Values worked out apart from this code (SHA-256 of "experiment|install", top 53 bits); a change of hash, encoding or cut would move installs between variants.
        Assert.Equal(0.47765671887307504, VariantAssignment.Point("reward-size", "3f2504e0-4f89-11d3-9a0c-0305e82c3301"), 1e-15);
        Assert.Equal(1, VariantAssignment.Pick("reward-size", "3f2504e0-4f89-11d3-9a0c-0305e82c3301", [1, 1, 1]));
        Assert.Equal(1, VariantAssignment.Pick("admob-fill", "00000000-0000-0000-0000-000000000001", [1, 1]));
    }

    private static string[] MakeInstalls(int count)
    {
        var random = new Random(2027);
        var bytes = new byte[16];
        return Enumerable.Range(0, count).Select(_ =>
        {
            random.NextBytes(bytes);
            return new Guid(bytes).ToString();
        }).ToArray();
    }
}
