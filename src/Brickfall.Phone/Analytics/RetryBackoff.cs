namespace Brickfall.Phone.Analytics;

/// <summary>
/// How long the sender waits after a failed post: doubling from <see cref="First"/> up to <see cref="Longest"/>, each
/// wait drawn between half and all of its step ("equal jitter"), so that many phones do not come back at once.
/// </summary>
internal sealed class RetryBackoff(Random random)
{
    public static readonly TimeSpan First = TimeSpan.FromSeconds(1);
    public static readonly TimeSpan Longest = TimeSpan.FromMinutes(5);

    private int _failures;

    public int Failures => _failures;

    /// <summary>The wait after one more failure.</summary>
    public TimeSpan NextDelay()
    {
        var step = Step(_failures);
        _failures++;
        return step / 2 + step / 2 * random.NextDouble();
    }

    /// <summary>A post went through: the next failure starts from the first step again.</summary>
    public void Reset() => _failures = 0;

    /// <summary>The step after <paramref name="failures"/> failures, before jitter.</summary>
    public static TimeSpan Step(int failures) =>
        failures >= 30 ? Longest : TimeSpan.FromTicks(Math.Min(Longest.Ticks, First.Ticks << failures));
}
