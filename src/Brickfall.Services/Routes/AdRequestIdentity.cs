using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Brickfall.Services.Routes;

/// <summary>
/// Everything that tells one ad request from another: network, kind, unit, the install and session that asked ("" when
/// the SDK sends none) and the unit's request number in the run. Each session numbers its requests from 0, so a draw
/// without the install and session would give every session of a population the same fills.
/// </summary>
public readonly record struct AdRequestIdentity(string Network, string Kind, string Unit, string Install, string Session, int Number)
{
    /// <summary>A draw in [0, 1) fixed by the identity: the first 64 bits of its SHA-256 as a fraction.</summary>
    public double Draw()
    {
        var text = string.Join('\u001f', Network, Kind, Unit, Install, Session, Number.ToString(CultureInfo.InvariantCulture));
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(Encoding.UTF8.GetBytes(text), hash);
        return (BitConverter.ToUInt64(hash) >> 11) * (1.0 / (1UL << 53));
    }

    public bool Fills(double fillRate) => Draw() < fillRate;
}
