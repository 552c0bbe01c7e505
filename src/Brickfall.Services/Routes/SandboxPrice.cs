using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using MathNet.Numerics.Distributions;

namespace Brickfall.Services.Routes;

/// <summary>
/// The sandbox networks' made-up prices. An impression's price is drawn around its network's eCPM for the kind: a
/// log-normal factor with mean 1 and spread <see cref="Spread"/>, from a hash of the request's identity (never a
/// clock or a shared random), so a seeded run earns the same to the micro every time.
/// </summary>
internal static class SandboxPrice
{
    public const string Currency = "USD";
    public const string Precision = "estimated";
    public const double Spread = 0.35;

    /// <summary>The impression's value in micros of <see cref="Currency"/> (eCPM is per thousand impressions).</summary>
    public static long Micros(string identity, double ecpm)
    {
        if (!(ecpm > 0)) return 0;
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(Encoding.UTF8.GetBytes("price|" + identity), hash);
        // Strictly inside (0, 1), so the normal quantile stays finite.
        var u = ((BinaryPrimitives.ReadUInt64BigEndian(hash) >> 11) + 0.5) / (1UL << 53);
        var factor = Math.Exp(Spread * Normal.InvCDF(0, 1, u) - Spread * Spread / 2);
        return (long)Math.Round(ecpm * factor * 1000);
    }
}
