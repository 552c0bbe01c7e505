using Brickfall.Promo;
using Brickfall.Runtime;

namespace Brickfall.Ads;

// The cross-promotion's doors in the facade.
public sealed partial class AdSdk
{
    /// <summary>A promotion interstitial for the icon's app. TODO(own network): shown through the own adapter once it exists.</summary>
    public void ShowSelfAd(SelfAdIconData icon) => Debug.Log("AdSdk ShowSelfAd: no own network yet for " + icon);
}
