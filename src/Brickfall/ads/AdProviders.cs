namespace Brickfall.Ads;

/// <summary>The adapter each provider key of "ad_provider" creates; a key outside the table creates nothing.</summary>
public static class AdProviders
{
    public const string Own = "own";

    /// <summary>
    /// Every provider key and its adapter. Vungle and Unity Ads are chosen by "vg" and "u3d" but read their online
    /// values under their adapters' names, "vg5" and "u3d2".
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Func<AdBase>> ByKey = new Dictionary<string, Func<AdBase>>(StringComparer.Ordinal)
    {
        [Own] = () => new Promo.SelfAdWrapper(),
        ["admob"] = () => new AdAdmob(),
        ["fb"] = () => new AdFacebook(),
        ["vg"] = () => new AdVungle(),
        ["u3d"] = () => new AdUnity(),
        ["ironsrc"] = () => new AdIronSrc(),
    };

    public static AdBase? Create(string key) => ByKey.TryGetValue(key, out var create) ? create() : null;
}
