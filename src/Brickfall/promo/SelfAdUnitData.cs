using Brickfall.Runtime;

namespace Brickfall.Promo;

/// <summary>One app of the catalogue: its promotion pictures, store link, weight, package name, texts and coin reward.</summary>
public sealed class SelfAdUnitData
{
    public List<SelfAdUnitAsset> assetsPortrait = new();
    public string url = "";
    public int priority;
    public string id = "";
    public string title = "";
    public string desc = "";
    public int reward;

    /// <summary>At least one of the app's pictures is on disk.</summary>
    public bool IsLoaded() => assetsPortrait.Exists(a => a.isLoaded);

    /// <summary>
    /// A weighted random loaded picture as a promotion whose link carries the referrer naming this game, the
    /// picture and <paramref name="fromAd"/> (the placement, or the icon that led here); null when no picture is loaded.
    /// </summary>
    public SelfAdUnit? GetAdAsset(string fromAd)
    {
        var asset = WeightedPick.Pick(assetsPortrait.Where(a => a.isLoaded), a => a.priority);
        if (asset is null) return null;
        var referrer = "utm_source=" + Application.Identifier + "&utm_campaign=" + asset.assetName + "," + fromAd;
        return new SelfAdUnit
        {
            assetName = asset.assetName,
            texutre = asset.assetUrl,
            url = url + "&referrer=" + ReferrerEncoding.Encode(referrer),
        };
    }
}
