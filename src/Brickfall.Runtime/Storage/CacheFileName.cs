using System.Security.Cryptography;
using System.Text;

namespace Brickfall.Runtime;

/// <summary>
/// The name a downloaded file is kept under: the MD5 of its URL's UTF-8 text as 32 lower-case hexadecimal digits.
/// The promotion pictures and the ad creatives on players' disks carry these names, so the naming never changes.
/// </summary>
public static class CacheFileName
{
    public static string Of(string url) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(url)));
}
