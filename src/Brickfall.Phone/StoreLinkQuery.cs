namespace Brickfall.Phone;

/// <summary>
/// The query of a store link: the app id, and the referrer (the "referrer" parameter decoded, or else the link's
/// other parameters as they stand, which is what an install link of the More list carries).
/// </summary>
internal readonly record struct StoreLinkQuery(string PackageId, string Referrer)
{
    public static StoreLinkQuery Parse(string query)
    {
        var id = "";
        string? referrer = null;
        var others = new List<string>();
        foreach (var piece in query.Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = piece.IndexOf('=');
            var key = eq < 0 ? piece : piece[..eq];
            var value = eq < 0 ? "" : piece[(eq + 1)..];
            if (key == "id" && id.Length == 0) id = Uri.UnescapeDataString(value);
            else if (key == "referrer") referrer = Uri.UnescapeDataString(value);
            else others.Add(piece);
        }
        return new StoreLinkQuery(id, referrer ?? string.Join("&", others));
    }
}
