using Brickfall.Runtime;
using Brickfall.Save;

namespace Brickfall.Ads;

// TODO(issue 6): placeholder signatures; the ad-layer engineer replaces this file with the real answers.
public sealed class AdLogicManager : Singleton<AdLogicManager>
{
    public void InitAds(Transform? canvas) { }
    public void ShowGDPRDialog(Transform? canvas) { }
}
