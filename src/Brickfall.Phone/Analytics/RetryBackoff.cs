namespace Brickfall.Phone.Analytics;

/// <summary>
/// How long the sender waits after a failed post: doubling from the first step up to the longest, each wait drawn
/// between half and all of its step ("equal jitter"), so that many phones do not come back at once. Capped, so that a
/// server away for an hour is still tried every few minutes.
/// </summary>
internal sealed class RetryBackoff(Random random, TimeSpan? first = null, TimeSpan? longest = null)
{
    public static readonly TimeSpan DefaultFirst = TimeSpan.FromSeconds(1);
    public static readonly TimeSpan DefaultLongest = TimeSpan.FromMinutes(5);

    private readonly TimeSpan _first = first ?? DefaultFirst;
    private readonly TimeSpan _longest = longest ?? DefaultLongest;
    private int _failures;

    public int Failures => _failures;

    /// <summary>The wait after one more failure.</summary>
    public TimeSpan NextDelay()
    {
        var step = Step(_failures, _first, _longest);
        _failures++;
        return step / 2 + step / 2 * random.NextDouble();
    }

    /// <summary>A post went through: the next failure starts from the first step again.</summary>
    public void Reset() => _failures = 0;

    /// <summary>The step after <paramref name="failures"/> failures, before jitter.</summary>
    public static TimeSpan Step(int failures, TimeSpan first, TimeSpan longest) =>
        failures >= 30 ? longest : TimeSpan.FromTicks(Math.Min(longest.Ticks, first.Ticks << failures));
}
