using System.Text;

namespace Brickfall.Promo;

/// <summary>
/// Percent-encoding of an install link's referrer as URI data: the UTF-8 bytes, with letters, digits and
/// - _ . ! ~ * ' ( ) kept, every other byte as "%" and two upper-case hex digits. The standard library's
/// escaping keeps a different set, which would change what the store reports back to the maker.
/// </summary>
public static class ReferrerEncoding
{
    private const string Kept = "-_.!~*'()";
    private const string Hex = "0123456789ABCDEF";

    public static string Encode(string text)
    {
        var result = new StringBuilder(text.Length * 3);
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            if (IsKept(b)) result.Append((char)b);
            else result.Append('%').Append(Hex[b >> 4]).Append(Hex[b & 0xF]);
        }
        return result.ToString();
    }

    private static bool IsKept(byte b) =>
        b is >= (byte)'a' and <= (byte)'z' or >= (byte)'A' and <= (byte)'Z' or >= (byte)'0' and <= (byte)'9'
        || Kept.Contains((char)b);
}
