using System.Text;
using Brickfall.Promo;

namespace Brickfall.Tests.Promo;

public class ReferrerTests
{
    [Fact]
    public void The_example_referrer_comes_out_exactly()
    {
        Assert.Equal("utm_source%3Dcom.example.game%26utm_campaign%3Da.png%2Cquit",
            ReferrerEncoding.Encode("utm_source=com.example.game&utm_campaign=a.png,quit"));
    }

    [Fact]
    public void A_promotion_links_the_app_with_this_game_the_picture_and_the_placement_or_icon()
    {
        using var f = new PromoFixture();
        const string catalogue = "{\"show\":\"true\",\"icon\":[\"i.png,1,com.x\"],\"app\":[{\"portrait_pic\":[\"a.png\"],"
            + "\"url\":\"market://details?id=com.x\",\"priority\":1,\"id\":\"com.x\"}]}";
        f.ReadCatalogue(catalogue);
        var me = Brickfall.Runtime.Application.Identifier;

        var quit = f.Catalogue.GetAvaiableAd("quit", true)!;
        Assert.Equal("market://details?id=com.x&referrer=" + Independent($"utm_source={me}&utm_campaign=a.png,quit"), quit.url);
        Assert.Equal("a.png", quit.assetName);
        Assert.Equal(f.Catalogue.selfAdUnitList[0].assetsPortrait[0].assetUrl, quit.texutre);

        var fromIcon = f.Catalogue.GetAvaiableAd(f.Catalogue.selfAdIconList[0], false)!;
        Assert.EndsWith("&referrer=" + Independent($"utm_source={me}&utm_campaign=a.png,i.png"), fromIcon.url);
    }

    [Theory]
    [InlineData("utm_source=com.example.game&utm_campaign=Ünïcode 大 🎲.png,interstitial")]
    [InlineData("-_.!~*'() keep; /?:@+$#[] go")]
    public void Every_byte_outside_the_kept_set_becomes_upper_case_percent_hex(string text)
    {
        Assert.Equal(Independent(text), ReferrerEncoding.Encode(text));
    }

    // Written from the rule alone: a byte is kept when it is an ASCII letter or digit or one of -_.!~*'().
    private static string Independent(string text) => string.Concat(Encoding.UTF8.GetBytes(text).Select(b =>
        char.IsAsciiLetterOrDigit((char)b) || "-_.!~*'()".IndexOf((char)b) >= 0 ? ((char)b).ToString() : $"%{b:X2}"));
}
