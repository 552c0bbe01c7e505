using System.Security.Cryptography;
using System.Text;

namespace Brickfall.Services.Analytics;

/// <summary>
/// The id of an event the ad server records itself. With the player's install and session it is made from the request's
/// identity (the same request asked again, say by a load balancer after an instance died mid-answer, gets the same
/// id, so the store keeps it once); it stays time-ordered like the games' own ids (version 7 layout, the game's
/// milliseconds first). Without them it is a fresh version-7 id.
/// </summary>
internal static class AdEventId
{
    public static Guid Of(string name, string network, string kind, string unit, string install, string session, int n, DateTime at)
    {
        if (install.Length == 0 || session.Length == 0) return Guid.CreateVersion7(at);
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes($"{name}|{network}|{kind}|{unit}|{install}|{session}|{n}|{at.Ticks}"));
        var bytes = new byte[16];
        var ms = new DateTimeOffset(DateTime.SpecifyKind(at, DateTimeKind.Utc)).ToUnixTimeMilliseconds();
        for (var i = 0; i < 6; i++) bytes[i] = (byte)(ms >> (8 * (5 - i)));
        hash.AsSpan(0, 10).CopyTo(bytes.AsSpan(6));
        bytes[6] = (byte)(0x70 | (bytes[6] & 0x0F));
        bytes[8] = (byte)(0x80 | (bytes[8] & 0x3F));
        return new Guid(bytes, bigEndian: true);
    }
}
