using System.Text.RegularExpressions;

namespace Brickfall.Runtime;

/// <summary>Keeps passwords out of the log: the user info of every URL in a text ("user:pw@") becomes "***@".</summary>
public static partial class UrlCredentials
{
    public const string Mask = "***";

    /// <summary><paramref name="text"/> with the user info of each URL replaced by <see cref="Mask"/>.</summary>
    public static string Redact(string text)
    {
        // Most lines hold no URL at all; they pass without the pattern being run.
        if (text.IndexOf("://", StringComparison.Ordinal) < 0 || text.IndexOf('@') < 0) return text;
        return UserInfo().Replace(text, Mask + "@");
    }

    [GeneratedRegex(@"(?<=\b[A-Za-z][A-Za-z0-9+.\-]*://)[^/\s@?#]+@", RegexOptions.CultureInvariant)]
    private static partial Regex UserInfo();
}
