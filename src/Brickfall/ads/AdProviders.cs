namespace Brickfall.Ads;

/// <summary>The adapter each provider key of "ad_provider" creates; a key outside the table creates nothing.</summary>
public static class AdProviders
{
    public const string Own = "own";

    public static AdBase? Create(string key) => key switch
    {
        Own => new Promo.SelfAdWrapper(),
        "admob" => new AdAdmob(),
        "fb" => new AdFacebook(),
        // Vungle and Unity Ads are chosen by these keys but read their online values under "vg5" and "u3d2".
        "vg" => new AdVungle(),
        "u3d" => new AdUnity(),
        "ironsrc" => new AdIronSrc(),
        _ => null,
    };
}
