/*
 * Covers SelfAdWrapper, the ad network that shows the game's own promotions, as started by the ad
 * SDK from remote parameters. AdsFixture supplies the parameters; the wrapper parses own_opts,
 * hands the three addresses to the SelfAd catalogue and holds the canvas its interstitial lives
 * under. A second InitAds does not start the network again but moves it to the new canvas.
 */
using Brickfall.Ads;
using Brickfall.Promo;
using Brickfall.Runtime;
using Brickfall.Scenes;
using Brickfall.Tests.Ads;
using Brickfall.UI;

namespace Brickfall.Tests.Promo;

public class SelfAdWrapperTests
{
    [Fact]
    public void The_own_network_starts_the_catalogue_with_the_last_urls_of_own_opts_and_has_no_banner()
    {
        using var f = new AdsFixture();
        // In own_opts a repeated key takes its last value, so conf ends as last.conf, and the
        // unknown key "other" has no effect on the addresses.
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

        // The call is only logged; no banner becomes available from it.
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
        // The wrapper logs the empty address it was given. The defaults appear only in the
        // catalogue, so the fallback happens there.
        Assert.Equal(1, f.Logged("AdSdk selfad wrapper Init confUrl: "));
        Assert.Equal(SelfAd.conf_url, SelfAd.Instance!.mConfUrl);
        Assert.Equal(SelfAd.icon_url, SelfAd.Instance.mIconUrl);
        Assert.Equal(SelfAd.pic_url, SelfAd.Instance.mPicUrl);
    }

    [Fact]
    public void A_new_canvas_moves_the_own_network_there_and_adopts_an_interstitial_made_under_it_even_inactive()
    {
        using var f = new AdsFixture();
        TipTemplates.Register(f.Test.Engine.Templates);
        f.StartConfigured(("ad_provider", "own=1"));
        var own = Assert.IsType<SelfAdWrapper>(Assert.Single(f.Sdk.adList));
        Assert.Null(own.uiInterstitial);

        var canvas = new GameObject("Canvas2", rect: true).Transform;
        // The dialog sits under a child layer and is switched off next, so adopting it takes a
        // search below the canvas that includes inactive objects.
        var made = UIDialog.Create<SelfAdInterstitial>(UiKit.Rect(canvas, "Layer", default, default), SelfAdWrapper.InterstitialTemplate)!;
        made.GameObject.SetActive(false);
        // The SDK reports that it is already initialised, yet the existing wrapper must still
        // receive the new canvas.
        AdLogicManager.Instance!.InitAds(canvas);
        f.Test.Frames(2);

        Assert.Equal(1, f.Logged("AdSdk Already init ads!"));
        Assert.Same(canvas.GameObject, own.canvasGo);
        Assert.Same(canvas.GameObject, own.goParent);
        Assert.Same(made, own.uiInterstitial);
    }
}
