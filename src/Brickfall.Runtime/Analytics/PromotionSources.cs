namespace Brickfall.Runtime.Analytics;

/// <summary>
/// Where a promotion was shown, as its install link's referrer names it: the promotion interstitial, the More list,
/// the quit dialog or an icon. The promotion views' links carry "utm_source=APP&amp;utm_campaign=PICTURE,PLACEMENT"
/// (the placement "interstitial", "quit", or the icon's name); the More list's "utm_source=APP&amp;utm_campaign=more".
/// </summary>
public static class PromotionSources
{
    public const string Interstitial = "interstitial";
    public const string MoreList = "more";
    public const string Quit = "quit";
    public const string Icon = "icon";

    public static readonly IReadOnlyList<string> All = [Interstitial, MoreList, Quit, Icon];

    /// <summary>The source a referrer names; "" when it names none of ours.</summary>
    public static string Of(string referrer)
    {
        string? campaign = null;
        foreach (var piece in referrer.Split('&', StringSplitOptions.RemoveEmptyEntries))
            if (piece.StartsWith("utm_campaign=", StringComparison.Ordinal)) campaign = piece["utm_campaign=".Length..];
        if (campaign is null) return "";
        if (campaign == MoreList) return MoreList;
        var comma = campaign.LastIndexOf(',');
        if (comma < 0) return "";
        var placement = campaign[(comma + 1)..];
        return placement is Interstitial or Quit ? placement : placement.Length > 0 ? Icon : "";
    }

    /// <summary>The app and the source of a store link ("market://details?id=APP&amp;referrer=…", or the More list's form).</summary>
    public static (string Package, string Source) OfLink(string link)
    {
        var query = link.IndexOf('?') is var q and >= 0 ? link[(q + 1)..] : "";
        string id = "", referrer = "";
        var others = new List<string>();
        foreach (var piece in query.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            if (piece.StartsWith("id=", StringComparison.Ordinal) && id.Length == 0) id = Uri.UnescapeDataString(piece[3..]);
            else if (piece.StartsWith("referrer=", StringComparison.Ordinal)) referrer = Uri.UnescapeDataString(piece["referrer=".Length..]);
            else others.Add(piece);
        }
        return (id, Of(referrer.Length > 0 ? referrer : string.Join('&', others)));
    }
}
