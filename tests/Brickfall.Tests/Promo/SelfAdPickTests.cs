/*
 * Checks how promo icons are drawn by weight, both through the catalogue's GetRandomIcon and
 * through WeightedPick on its own. The catalogue tests share a fixture whose JSON is read with one
 * app picture missing, draw hundreds of times and compare the set of icons seen. The final test
 * reseeds EngineRandom and replays the draws, so the number and order of random calls is part of
 * what it pins.
 */
using Brickfall.Promo;
using Brickfall.Runtime;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Promo;

public class SelfAdPickTests
{
    // Icons: "free" stands for no app; "a" for an app with a picture; "b" for an app whose picture never arrives.
    private const string Catalogue = "{\"show\":\"true\",\"icon\":[\"free.png,2\",\"a.png,1,com.a\",\"a2.png,1,com.a\",\"b.png,1,com.b\",\"zero.png,0,com.a\"],"
        + "\"app\":[{\"portrait_pic\":[\"a-pic.png\"],\"url\":\"market://details?id=com.a\",\"priority\":1,\"id\":\"com.a\"},"
        + "{\"portrait_pic\":[\"b-pic.png\"],\"url\":\"market://details?id=com.b\",\"priority\":1,\"id\":\"com.b\"}]}";

    private static PromoFixture Loaded()
    {
        var f = new PromoFixture();
        f.ServePictures(Catalogue);
        // Without this file com.b stays in the catalogue but has no portrait, which is what tells
        // the two modes of GetRandomIcon apart.
        f.Fetcher.Files.Remove(PromoFixture.PicBase + "b-pic.png");
        f.ReadCatalogue(Catalogue, withPictures: false);
        return f;
    }

    [Fact]
    public void An_app_id_gives_only_icons_of_exactly_that_app_and_weight_zero_never()
    {
        using var f = Loaded();
        var seen = Enumerable.Range(0, 200).Select(_ => f.Catalogue.GetRandomIcon("com.a", false)!.icon).ToHashSet();
        Assert.Equal(new HashSet<string> { "a.png", "a2.png" }, seen);
        Assert.Null(f.Catalogue.GetRandomIcon("com.z", false));
    }

    [Fact]
    public void Needing_an_ad_unit_skips_icons_whose_app_has_no_picture_but_keeps_icons_of_no_app()
    {
        using var f = Loaded();
        var seen = Enumerable.Range(0, 300).Select(_ => f.Catalogue.GetRandomIcon("", true)!.icon).ToHashSet();
        Assert.Equal(new HashSet<string> { "free.png", "a.png", "a2.png" }, seen);
        Assert.Contains("b.png", Enumerable.Range(0, 300).Select(_ => f.Catalogue.GetRandomIcon("", false)!.icon));
    }

    [Fact]
    public void All_candidates_of_weight_zero_give_none()
    {
        Assert.Null(WeightedPick.Pick(new[] { "x", "y" }, _ => 0));
        Assert.Null(WeightedPick.Pick(Array.Empty<string>(), _ => 1));
    }

    [Fact]
    public void The_pick_is_the_first_candidate_whose_running_total_exceeds_the_draw()
    {
        using var run = new TestRun();
        var items = new[] { "w1", "w0", "w3", "w2" };
        int Weight(string s) => s[1] - '0';
        EngineRandom.InitState(7);
        var picks = Enumerable.Range(0, 500).Select(_ => WeightedPick.Pick(items, Weight)!).ToList();

        // The replay matches only while a pick costs exactly one draw; an extra random call would
        // shift the sequence.
        EngineRandom.InitState(7);
        var expected = Enumerable.Range(0, 500).Select(_ =>
        {
            // The weights 1, 0, 3, 2 add up to 6: a draw of 0 gives w1, 1 to 3 give w3, 4 and 5
            // give w2. w0 does not raise the running total, so no draw can land on it.
            var r = EngineRandom.Range(0, 6);
            return r < 1 ? "w1" : r < 4 ? "w3" : "w2";
        }).ToList();
        Assert.Equal(expected, picks);
        Assert.DoesNotContain("w0", picks);
    }
}
