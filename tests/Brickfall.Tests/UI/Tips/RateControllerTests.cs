/*
 * Tests the rule that decides when the rating tip is offered. RateController counts each
 * consultation while rating is possible and says yes at multiples of ratePopTimes; the count and
 * the rated flag are kept in PlayerPrefs. Each EngineTestScope gives a test its own engine, and
 * Restart stands for the next launch, after which the controller must be fetched and set up again
 * through Controller.
 */
using Brickfall.Runtime;
using Brickfall.Tests.Support;
using Brickfall.UI;

namespace Brickfall.Tests.UI.Tips;

public class RateControllerTests
{
    private static RateController Controller(bool selfAd, int ratePop)
    {
        var rate = RateController.Instance!;
        rate.isShowSelfAd = () => selfAd;
        rate.ratePopTimes = () => ratePop;
        return rate;
    }

    /// <summary>
    /// Asking is not a pure query: each call can raise the stored count, so the number of calls
    /// matters.
    /// </summary>
    private static string Ask(RateController rate, int times) =>
        string.Concat(Enumerable.Range(0, times).Select(_ => rate.IsShowRate() ? "T" : "F"));

    /// <summary>
    /// With 3, the counts 1 to 7 give yes at 3 and 6. Zero or a negative number never offers the
    /// tip, yet the consultations are still counted.
    /// </summary>
    [Theory]
    [InlineData(3, 7, "FFTFFTF")]
    [InlineData(1, 3, "TTT")]
    [InlineData(0, 4, "FFFF")]
    [InlineData(-2, 4, "FFFF")]
    public void While_rating_is_possible_every_consultation_counts_and_every_rate_pop_th_one_offers_the_tip(int ratePop, int times, string answers)
    {
        using var scope = new EngineTestScope();
        var rate = Controller(selfAd: true, ratePop);

        Assert.Equal(answers, Ask(rate, times));

        // Compares the stored JSON as text, so renaming or reordering its fields breaks this
        // check.
        Assert.Equal("{\"askedRateTime\":" + times + ",\"isRated\":false}", PlayerPrefs.GetString(RateController.SaveName, ""));
        Assert.Contains(scope.LogAt(LogLevel.Info),
            l => l == $"RateController IsShowRate show = {(answers[^1] == 'T' ? "True" : "False")}, saveData.askedRateTime = {times}, rate_pop: {ratePop}");
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Without_own_promotions_or_after_a_rating_the_rule_says_no_and_does_not_count(bool selfAd, bool rateFirst)
    {
        using var scope = new EngineTestScope();
        // A rate pop of 1 would say yes each time, so the two refusals can come only from the
        // promotion switch or the earlier rating.
        var rate = Controller(selfAd, ratePop: 1);
        if (rateFirst) rate.Rate(2);

        Assert.Equal("FF", Ask(rate, 2));

        Assert.Equal(0, rate.askedRateTime);
        Assert.Contains("RateController not allow to rate or already rated!", scope.LogAt(LogLevel.Info));
    }

    [Fact]
    public void The_record_is_written_only_at_the_first_change_and_is_read_back_at_the_next_launch()
    {
        using var scope = new EngineTestScope();
        var rate = Controller(selfAd: true, ratePop: 2);
        Assert.False(PlayerPrefs.HasKey(RateController.SaveName));

        Ask(rate, 3);
        scope.Restart();
        var again = Controller(selfAd: true, ratePop: 2);

        Assert.Equal(3, again.askedRateTime);
        // Three consultations were stored before the restart, so this is the fourth, and 4 is a
        // multiple of 2.
        Assert.Equal("T", Ask(again, 1));
        again.Rate(1);
        scope.Restart();
        Assert.True(RateController.Instance!.rated);
    }
}
