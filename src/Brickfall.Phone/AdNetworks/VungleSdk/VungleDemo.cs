namespace Brickfall.Phone.AdNetworks.VungleSdk;

/// <summary>The ad demo's Vungle placement, played as soon as it is playable.</summary>
internal static class VungleDemo
{
    public static void Show(bool video)
    {
        var placement = video ? "DEMO-REWARDED" : "DEMO-INTERSTITIAL";
        Vungle.AdPlayableEvent += (p, playable) => { if (p == placement && playable) Vungle.PlayAd(p); };
        Vungle.Init("demo-app", [placement]);
        Vungle.LoadAd(placement);
    }
}
