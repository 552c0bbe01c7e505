namespace Brickfall.Ads;

/// <summary>The adapter each provider key of "ad_provider" creates; a key outside the table creates nothing.</summary>
public static class AdProviders
{
    public const string Own = "own";

    public static AdBase? Create(string key) => key switch
    {
        Own => new Promo.SelfAdWrapper(),
        "ironsrc" => new AdIronSrc(),
        // The network adapters ("admob", "fb", "vg", "u3d") plug in here.
        _ => null,
    };
}
