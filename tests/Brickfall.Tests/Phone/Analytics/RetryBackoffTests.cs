using Brickfall.Phone.Analytics;

namespace Brickfall.Tests.Phone.Analytics;

public sealed class RetryBackoffTests
{
    [Fact]
    public void Waits_double_from_a_second_to_five_minutes_and_stay_there()
    {
        var steps = Enumerable.Range(0, 12).Select(f => RetryBackoff.Step(f, RetryBackoff.DefaultFirst, RetryBackoff.DefaultLongest).TotalSeconds);
        Assert.Equal([1, 2, 4, 8, 16, 32, 64, 128, 256, 300, 300, 300], steps);
        Assert.Equal(300, RetryBackoff.Step(1_000, RetryBackoff.DefaultFirst, RetryBackoff.DefaultLongest).TotalSeconds);
    }

    [Fact]
    public void Each_wait_is_drawn_between_half_and_all_of_its_step_and_a_success_starts_over()
    {
        var backoff = new RetryBackoff(new Random(7));
        var waits = Enumerable.Range(0, 40).Select(_ => backoff.NextDelay().TotalSeconds).ToList();
        for (var i = 0; i < waits.Count; i++)
        {
            var step = RetryBackoff.Step(i, RetryBackoff.DefaultFirst, RetryBackoff.DefaultLongest).TotalSeconds;
            Assert.InRange(waits[i], step / 2, step);
        }
        // Jitter: the capped waits are not all the same.
        Assert.True(waits.Skip(10).Distinct().Count() > 20);
        // An hour of an absent server is still tried again and again.
        Assert.True(waits.Sum() > 3600 && waits.Count(w => w <= 300) == waits.Count);

        backoff.Reset();
        Assert.InRange(backoff.NextDelay().TotalSeconds, 0.5, 1);
    }
}
