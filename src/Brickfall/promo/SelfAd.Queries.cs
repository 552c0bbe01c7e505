using Brickfall.Runtime;

namespace Brickfall.Promo;

// What the views, the reward board and the mediation ask of the catalogue.
public sealed partial class SelfAd
{
    /// <summary>Switched on, with an icon and some app's picture on disk.</summary>
    public bool IsShowAd() => inited && selfAdIconList.Exists(i => i.isLoaded) && selfAdUnitList.Exists(u => u.IsLoaded());

    public List<SelfAdUnitData> GetAvailableInstallAds() => new(selfAdUnitList);

    /// <summary>
    /// A weighted random loaded icon: of exactly <paramref name="appId"/> when one is given; with
    /// <paramref name="needAdUnit"/>, an icon of an app only when that app has a loaded picture.
    /// </summary>
    public SelfAdIconData? GetRandomIcon(string? appId, bool needAdUnit) => GetRandomIcon(appId, needAdUnit, static _ => false);

    /// <summary>As <see cref="GetRandomIcon(string?, bool)"/>, leaving out the icons of the apps <paramref name="skipApp"/> names.</summary>
    public SelfAdIconData? GetRandomIcon(string? appId, bool needAdUnit, Func<string, bool> skipApp)
    {
        var candidates = selfAdIconList.Where(icon =>
            (string.IsNullOrEmpty(appId) || icon.id == appId)
            && (icon.id.Length == 0 || !skipApp(icon.id))
            && icon.isLoaded
            && (icon.id.Length == 0 || !needAdUnit || GetAdUnitByBundleId(icon.id, selfAdUnitList) is not null));
        return WeightedPick.Pick(candidates, icon => icon.priority);
    }

    /// <summary>The first loaded app of that id.</summary>
    public SelfAdUnitData? GetAdUnitByBundleId(string bundleId, List<SelfAdUnitData> list) =>
        list.Find(unit => unit.IsLoaded() && unit.id == bundleId);

    /// <summary>A weighted random loaded app of the list.</summary>
    public SelfAdUnitData? GetRandomAdUnit(List<SelfAdUnitData> list)
    {
        var total = 0;
        foreach (var unit in list)
        {
            var loaded = unit.IsLoaded();
            if (loaded) total += unit.priority;
            Debug.Log("SelfAd GetRandomAdUnit SelfAdUnitData.IsLoaded() = " + (loaded ? "True" : "False") + ", total = " + total);
        }
        return WeightedPick.Pick(list.Where(unit => unit.IsLoaded()), unit => unit.priority);
    }

    /// <summary>A promotion for the placement <paramref name="adType"/> from a random app. <paramref name="portrait"/> changes nothing.</summary>
    public SelfAdUnit? GetAvaiableAd(string adType, bool portrait) => GetRandomAdUnit(selfAdUnitList)?.GetAdAsset(adType);

    /// <summary>A promotion of the icon's app (a random app for an icon of none), its referrer naming the icon.</summary>
    public SelfAdUnit? GetAvaiableAd(SelfAdIconData iconData, bool portrait)
    {
        var unit = iconData.id.Length == 0 ? GetRandomAdUnit(selfAdUnitList) : GetAdUnitByBundleId(iconData.id, selfAdUnitList);
        return unit?.GetAdAsset(iconData.icon);
    }
}
