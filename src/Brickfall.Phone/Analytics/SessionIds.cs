using System.Security.Cryptography;
using System.Text;

namespace Brickfall.Phone.Analytics;

/// <summary>
/// A session's id, made from the install and the sequence number of the event that opens it. Sequence numbers of an
/// install never repeat, so neither do its session ids, and a seeded run (same install, same events) has the same
/// sessions every time: the ad server draws its fills from them.
/// </summary>
internal static class SessionIds
{
    public static string Next(string install, long seq)
    {
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(Encoding.UTF8.GetBytes($"{install}/{seq}"), hash);
        var bytes = hash[..16];
        bytes[7] = (byte)((bytes[7] & 0x0F) | 0x80);
        bytes[8] = (byte)((bytes[8] & 0x3F) | 0x80);
        return new Guid(bytes).ToString("D");
    }
}
