namespace Brickfall.Services.MakerConsole;

/// <summary>
/// The installs first seen on <see cref="Cohort"/> and their revenue per install (USD, sandbox prices) through day 1,
/// 7 and 30 after install; null where that day lies after the range.
/// </summary>
public sealed record CohortRevenue(string Cohort, long Installs, double? Day1, double? Day7, double? Day30);
