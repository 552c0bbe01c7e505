/*
 * Stands in for a network adapter where only the facade's choice matters. A test builds it with a
 * priority per kind, calls Ready to publish those priorities and set what is loaded, and adds it
 * to the facade's adList. Shows merely raise counters.
 */
using Brickfall.Ads;

namespace Brickfall.Tests.Ads.Showing;

/// <summary>An adapter whose loaded kinds and priorities the test sets, and which counts what it is asked to do.</summary>
public sealed class PlainAdapter(string name, int banner = 0, int interstitial = 0, int video = 0) : AdBase
{
    public bool BannerReady { get; set; }
    public bool InterstitialReady { get; set; }
    public bool VideoReady { get; set; }
    public int BannersShown { get; private set; }
    public int BannersHidden { get; private set; }
    public int BannerReloads { get; private set; }
    public int InterstitialsShown { get; private set; }
    public int VideosShown { get; private set; }

    /// <summary>
    /// Copies the constructor's priorities into the fields inherited from AdBase, so an adapter
    /// that skips this call does not carry them. A kind left out becomes not loaded: Ready() alone
    /// gives a ranked adapter with nothing to show.
    /// </summary>
    public PlainAdapter Ready(bool banner = false, bool interstitial = false, bool video = false)
    {
        BannerReady = banner;
        InterstitialReady = interstitial;
        VideoReady = video;
        priorityBanner = Banner;
        priorityInterstitial = Interstitial;
        priorityVideo = Video;
        return this;
    }

    private int Banner { get; } = banner;
    private int Interstitial { get; } = interstitial;
    private int Video { get; } = video;

    public override string ToString() => name;
    public override bool IsBannerLoaded() => BannerReady;
    public override bool IsInterstitalLoaded() => InterstitialReady;
    public override bool IsVideoLoaded() => VideoReady;
    public override void ShowBanner() => BannersShown++;
    public override void HideBanner() => BannersHidden++;
    public override void LoadBannerAgain() => BannerReloads++;
    public override void ShowInterstitial() => InterstitialsShown++;
    /// <summary>
    /// No completion event follows, so a reward hook is not run by this show.
    /// </summary>
    public override void ShowRewardedVideo() => VideosShown++;
}
