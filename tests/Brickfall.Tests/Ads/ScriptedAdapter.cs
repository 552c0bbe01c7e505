using Brickfall.Ads;

namespace Brickfall.Tests.Ads;

/// <summary>An adapter whose loaded state the test sets, and which writes down what it is asked to do.</summary>
public sealed class ScriptedAdapter(string name = "scripted") : AdBase
{
    public bool VideoLoaded { get; set; }
    public List<string> Calls { get; } = new();

    public override string ToString() => name;
    public override bool IsVideoLoaded() => VideoLoaded;
    public override void RequestBanner() => Calls.Add("RequestBanner");
    public override void RequestInterstitial() => Calls.Add("RequestInterstitial");
    public override void RequestVideo() => Calls.Add("RequestVideo");

    /// <summary>A failed video load under the retry rule; the reload is written down.</summary>
    public void FailVideo() => OnLoadFailed(ref rewardVideoFailedTimes, RequestVideo, AdEvent.rewardvideo_failed);
}
