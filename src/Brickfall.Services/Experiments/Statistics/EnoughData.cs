namespace Brickfall.Services.Experiments.Statistics;

/// <summary>
/// The rule that hides significance until each arm has enough: every arm has at least <see cref="MinimumInstalls"/>
/// installs, the metric's support (the events behind it: retained installs, sessions, impressions) is non-zero in
/// every arm and at least <see cref="MinimumSupport"/> in the larger one.
/// </summary>
public static class EnoughData
{
    public const int MinimumInstalls = 50;
    public const double MinimumSupport = 150;

    public static bool Holds(long controlInstalls, double controlSupport, long treatmentInstalls, double treatmentSupport) =>
        controlInstalls >= MinimumInstalls && treatmentInstalls >= MinimumInstalls
        && controlSupport > 0 && treatmentSupport > 0
        && Math.Max(controlSupport, treatmentSupport) >= MinimumSupport;
}
