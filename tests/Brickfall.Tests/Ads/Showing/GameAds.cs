using Brickfall.Ads;
using Brickfall.Promo;
using Brickfall.Runtime;

namespace Brickfall.Tests.Ads.Showing;

/// <summary>The running game's ads started as when the gate answers "not blocked", with these online values.</summary>
internal static class GameAds
{
    public static void Start(params (string Key, string Value)[] values)
    {
        RemoteSettings.Apply(values.ToDictionary(v => v.Key, v => v.Value), "test");
        WatchDog.Instance!.isDog = false;
        WatchDog.Instance.isInit = true;
        AdLogicManager.Instance!.OnCheckDogCompleted();
    }
}
