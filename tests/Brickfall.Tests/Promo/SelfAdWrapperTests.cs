using Brickfall.Ads;
using Brickfall.Promo;
using Brickfall.Tests.Ads;

namespace Brickfall.Tests.Promo;

public class SelfAdWrapperTests
{
    [Fact]
    public void The_own_network_starts_the_catalogue_with_the_last_urls_of_own_opts_and_has_no_banner()
    {
        using var f = new AdsFixture();
        f.StartConfigured(
            ("ad_provider", "own=1"),
            ("own_opts", "conf=http://a.example.com/first.conf;icon_url=http://a.example.com/i/;conf=http://a.example.com/last.conf;other=x;pic_url=http://a.example.com/p/"));

        var own = Assert.IsType<SelfAdWrapper>(Assert.Single(f.Sdk.adList));
        Assert.Equal("own", own.ToString());
        Assert.True(f.Sdk.showSelfAd);
        Assert.Same(f.Canvas.GameObject, own.canvasGo);
        var catalogue = SelfAd.Instance!;
        Assert.Same(catalogue, own.selfAd);
        Assert.Equal("http://a.example.com/last.conf", catalogue.mConfUrl);
        Assert.Equal("http://a.example.com/i/", catalogue.mIconUrl);
        Assert.Equal("http://a.example.com/p/", catalogue.mPicUrl);
        Assert.Equal(1, f.Logged("AdSdk selfad wrapper Init confUrl: http://a.example.com/last.conf"));
        Assert.Equal(1, f.Logged("AdSdk selfad wrapper Init iconUrl: http://a.example.com/i/"));
        Assert.Equal(1, f.Logged("AdSdk selfad wrapper Init picUrl: http://a.example.com/p/"));

        own.ShowBanner();
        Assert.Equal(1, f.Logged("SelfAdWrapper ShowBanner"));
        Assert.False(own.IsBannerLoaded());
        Assert.False(own.IsInterstitalLoaded());
    }

    [Fact]
    public void Without_own_opts_the_catalogue_takes_its_default_urls()
    {
        using var f = new AdsFixture();
        f.StartConfigured(("ad_provider", "own=1"));

        Assert.IsType<SelfAdWrapper>(Assert.Single(f.Sdk.adList));
        Assert.Equal(1, f.Logged("AdSdk selfad wrapper Init confUrl: "));
        Assert.Equal(SelfAd.conf_url, SelfAd.Instance!.mConfUrl);
        Assert.Equal(SelfAd.icon_url, SelfAd.Instance.mIconUrl);
        Assert.Equal(SelfAd.pic_url, SelfAd.Instance.mPicUrl);
    }
}
