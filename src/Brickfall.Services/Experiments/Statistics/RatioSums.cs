namespace Brickfall.Services.Experiments.Statistics;

/// <summary>The sums over installs a ratio metric ΣM / ΣD needs: n, ΣM, ΣD, ΣM², ΣD², ΣMD.</summary>
public readonly record struct RatioSums(long Count, double SumM, double SumD, double SumM2, double SumD2, double SumMD)
{
    public RatioSums Add(double m, double d) => new(Count + 1, SumM + m, SumD + d, SumM2 + m * m, SumD2 + d * d, SumMD + m * d);
}
