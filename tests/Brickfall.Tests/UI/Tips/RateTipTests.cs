/*
 * Tests the rating tip from opening to close: a tapped star logs and records the rating, pays 5
 * coins, closes the tip and, for 4 or 5 stars, opens the store page. Some tests register their own
 * template under the tip's path, which must happen before ShowRate builds the dialog. TipsFixture
 * records opened addresses instead of launching them, and the rated flag is read from
 * RateController.
 */
using Brickfall.Runtime;
using Brickfall.Scenes;
using Brickfall.UI;

namespace Brickfall.Tests.UI.Tips;

public class RateTipTests
{
    /// <summary>
    /// The rows sit on both sides of the limit: 3 stars opens nothing, 4 opens the store. The 5
    /// coins are paid for either.
    /// </summary>
    [Theory]
    [InlineData(1, null)]
    [InlineData(3, null)]
    [InlineData(4, "market://details?id=com.brickfall.game")]
    [InlineData(5, "market://details?id=com.brickfall.game")]
    public void Tapping_a_star_rates_that_many_stars_adds_5_coins_and_closes_and_only_4_or_5_open_the_store_page(int star, string? url)
    {
        using var f = new TipsFixture();
        f.Root.ShowRate();
        f.Settle();
        var tip = f.Root.uiRate!;
        var coins = f.Coins;

        f.Tap(tip.mStars![star - 1].Transform);

        Assert.Contains("Starnum: " + star, f.Log);
        Assert.Contains("RateController Rate star = " + star, f.Log);
        Assert.True(RateController.Instance!.rated);
        Assert.Equal(coins + 5, f.Coins);
        Assert.False(tip.IsAlive());
        Assert.Equal(url is null ? [] : new[] { url }, f.OpenedUrls);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(6)]
    public void A_template_without_exactly_five_stars_has_no_star_that_reacts(int starCount)
    {
        using var f = new TipsFixture();
        // Takes the place of the template the fixture registered under the same path.
        f.Scope.Engine.Templates.Register("Prefabs/UITipRate", () => RateTipBuilder.Build(starCount));
        f.Root.ShowRate();
        f.Settle();
        var tip = f.Root.uiRate!;
        var coins = f.Coins;

        // The tip stays open throughout, so each star can be tapped in turn. With a count other
        // than five, init stays false and no tap has an effect.
        foreach (var star in tip.mStars!) f.Tap(star.Transform);

        Assert.False(tip.init);
        Assert.True(tip.IsShow());
        Assert.False(RateController.Instance!.rated);
        Assert.Equal(coins, f.Coins);
        Assert.Empty(f.OpenedUrls);
    }

    [Fact]
    public void A_second_star_tapped_while_the_tip_closes_neither_rates_nor_pays_again()
    {
        using var f = new TipsFixture();
        f.Root.ShowRate();
        f.Settle();
        var tip = f.Root.uiRate!;
        var coins = f.Coins;

        // Sets the stars directly because f.Tap would wait until the tip had closed. No frame runs
        // between the two changes, so the second arrives while the tip is still closing. The third
        // star pays without a link, and the fifth would have opened the store, so an empty list
        // shows it was ignored.
        tip.mStars![2].IsOn = true;
        tip.mStars[4].IsOn = true;

        Assert.Equal(coins + 5, f.Coins);
        Assert.Single(f.Log, l => l.StartsWith("Starnum: "));
        Assert.Empty(f.OpenedUrls);
    }

    [Fact]
    public void Opening_the_tip_again_shows_every_star_off()
    {
        using var f = new TipsFixture();
        f.Root.ShowRate();
        f.Settle();
        f.Tap(f.Root.uiRate!.mStars![1].Transform);

        f.Root.ShowRate();
        f.Settle();

        // The first tip was destroyed when it closed, so the field must be read again.
        var again = f.Root.uiRate!;
        Assert.True(again.IsShow());
        Assert.All(again.mStars!, s => Assert.False(s.IsOn));
        Assert.All(again.mStars!, s => Assert.False(s.Checkmark!.GameObject.ActiveSelf));
    }

    [Fact]
    public void Stars_a_template_leaves_on_are_switched_off_at_show_without_rating()
    {
        using var f = new TipsFixture();
        f.Scope.Engine.Templates.Register("Prefabs/UITipRate", () =>
        {
            var root = RateTipBuilder.Build();
            // Lights the stars without raising their change event, as a template saved in that
            // state would.
            foreach (var star in root.GetComponent<UITipRate>()!.mStars!) star.SetIsOnWithoutNotify(true);
            return root;
        });

        f.Root.ShowRate();
        f.Settle();

        var tip = f.Root.uiRate!;
        Assert.All(tip.mStars!, s => Assert.False(s.IsOn));
        Assert.True(tip.IsShow());
        // Switching the stars off must not pass for a tap, or merely opening the tip would rate.
        Assert.False(RateController.Instance!.rated);
    }

    [Fact]
    public void Not_now_closes_without_rating()
    {
        using var f = new TipsFixture();
        f.Root.ShowRate();
        f.Settle();
        var tip = f.Root.uiRate!;

        f.Tap(tip, "Not NowBtn");

        Assert.False(tip.IsAlive());
        Assert.False(RateController.Instance!.rated);
    }
}
