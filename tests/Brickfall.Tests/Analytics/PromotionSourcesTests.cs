using Brickfall.Runtime.Analytics;
using Brickfall.Services.Analytics;
using Brickfall.Services.MakerConsole;
using Brickfall.Tests.Services.Analytics;

namespace Brickfall.Tests.Analytics;

/// <summary>The promotion funnel by source: each step counted by its own referrer, and the total beside them.</summary>
public sealed class PromotionSourcesTests
{
    [Theory]
    [InlineData("utm_source=com.brickfall.game&utm_campaign=more", "more")]
    [InlineData("utm_source=com.brickfall.game&utm_campaign=pic2,interstitial", "interstitial")]
    [InlineData("utm_source=com.brickfall.game&utm_campaign=pic2,quit", "quit")]
    [InlineData("utm_source=com.brickfall.game&utm_campaign=pic2,gift_icon", "icon")]
    [InlineData("utm_source=elsewhere", "")]
    [InlineData("", "")]
    public void A_referrer_names_its_source(string referrer, string source) => Assert.Equal(source, PromotionSources.Of(referrer));

    [Fact]
    public void A_promotion_views_link_names_its_app_and_source_and_the_more_lists_link_too()
    {
        Assert.Equal(("com.example.b", "quit"),
            PromotionSources.OfLink("market://details?id=com.example.b&referrer=" + Uri.EscapeDataString("utm_source=g&utm_campaign=p,quit")));
        Assert.Equal(("com.example.c", "more"), PromotionSources.OfLink("market://details?id=com.example.c&utm_source=g&utm_campaign=more"));
    }

    [Fact]
    public async Task Each_source_has_its_own_funnel_and_the_total_adds_them_up()
    {
        await using var store = await DuckDbAnalyticsStore.OpenAsync(null);
        var t = SamplePopulation.FirstDay.AddHours(9);
        var install = Guid.NewGuid().ToString();
        AnalyticsEvent Step(string name, string args, int minute) => SamplePopulation.Event(install, null, "", t.AddMinutes(minute), name, args: args);
        const string Quit = "utm_source=g&utm_campaign=p,quit", More = "utm_source=g&utm_campaign=more";
        await store.CommitAsync(
        [
            Step("promo_shown", """{"game":"com.x","source":"quit"}""", 1), Step("promo_shown", """{"game":"com.x","source":"quit"}""", 2),
            Step("store_page", $$"""{"package":"com.x","referrer":"{{Quit}}"}""", 3), Step("install", $$"""{"package":"com.x","referrer":"{{Quit}}"}""", 4),
            Step("promo_shown", """{"game":"com.x"}""", 5), Step("store_page", $$"""{"package":"com.x","referrer":"{{More}}"}""", 6),
            Step("install", $$"""{"package":"com.x","referrer":"{{More}}"}""", 7), Step("promo_collected", """{"package":"com.x","coins":50}""", 8),
        ], default);

        var day = DateOnly.FromDateTime(t);
        var promotions = (await new ConsoleFigureReader(store).ReadAsync(new FigureRange(day, day, null), default)).Promotions;

        Assert.Equal(
            [("more", 1L, 1L, 1L, 1L), ("quit", 2L, 1L, 1L, 0L), ("all", 3L, 2L, 2L, 1L)],
            promotions.Select(p => (p.Source, p.Shown, p.StorePage, p.Installed, p.Collected)));
        Assert.All(promotions, p => Assert.Equal("com.x", p.Game));
    }
}
