using System.Globalization;
using Brickfall.Runtime;

namespace Tavrik;

/// <summary>
/// The game's static utilities: MD5 names, Unix time, number and parameter parsing (this file); files in the
/// data directory, pictures and installed apps (the other Utils files).
/// </summary>
public static partial class Utils
{
    /// <summary>The apps found by the last <see cref="GetAllPackages"/>; that call refills this same list.</summary>
    public static List<string> allInstalledPackages => InstalledPackages.Value;

    private static readonly RunLocal<List<string>> InstalledPackages = new("Utils.allInstalledPackages", () => new());

    /// <summary>The epoch of <see cref="GetUnixTime"/>.</summary>
    public static readonly DateTime startTime = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>MD5 of the UTF-8 bytes, as 32 lower-case hexadecimal digits: the cache's file name of a URL.</summary>
    public static string Md5Sum(string strToEncrypt) => CacheFileName.Of(strToEncrypt);

    /// <summary>Whole seconds since <see cref="startTime"/>, the fraction cut off.</summary>
    public static int GetUnixTime() => SecondsSince(startTime);

    /// <summary>Same as <see cref="GetUnixTime"/>, against a fresh epoch.</summary>
    public static int GetTimeStamp() => SecondsSince(new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc));

    private static int SecondsSince(DateTime epoch) => (int)((DateTime.UtcNow - epoch).Ticks / TimeSpan.TicksPerSecond);

    /// <summary>A uniform integer from 0 to <paramref name="max"/> − 1 from the engine's random source; 0 when max ≤ 0.</summary>
    public static int GetRandomInt(int max) => EngineRandom.Range(0, max);

    /// <summary>Shuffles in place, drawing from the engine's random source.</summary>
    public static void Shuffle<T>(ref List<T> list)
    {
        var n = list.Count;
        while (n > 1)
        {
            var k = GetRandomInt(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    /// <summary>A decimal 32-bit integer with optional sign and surrounding white space; otherwise <paramref name="defVal"/>.</summary>
    public static int ParserInt(string? text, int defVal) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : defVal;

    /// <summary>Minutes and seconds, each at least two digits: 125 gives "02:05".</summary>
    public static string FormatTime(int time) =>
        string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", time / 60, time % 60);

    /// <summary>The "key=value" pieces of a ";"-separated text, in order; pieces without exactly one "=" are skipped.</summary>
    public static List<KeyValuePair<string, string>> ParseUmengParam(string? paramStr)
    {
        var pairs = new List<KeyValuePair<string, string>>();
        if (string.IsNullOrEmpty(paramStr)) return pairs;
        foreach (var piece in paramStr.Split(';'))
        {
            var parts = piece.Split('=');
            if (parts.Length == 2) pairs.Add(new(parts[0], parts[1]));
        }
        return pairs;
    }

    /// <summary>The pieces between ","; null for an absent or empty text.</summary>
    public static string[]? SplitStr(string? str) => string.IsNullOrEmpty(str) ? null : str.Split(',');
}
