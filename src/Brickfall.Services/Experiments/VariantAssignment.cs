using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Brickfall.Services.Experiments;

/// <summary>
/// Which variant an install gets: SHA-256 of "experiment|install" mapped to [0, 1) and cut by the variants' weights in
/// their order. Nothing but the two names goes in (never the process's randomised string hash), so every instance and
/// every restart gives an install the same variant.
/// </summary>
public static class VariantAssignment
{
    /// <summary>The install's point in [0, 1) for this experiment.</summary>
    public static double Point(string experiment, string install)
    {
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(Encoding.UTF8.GetBytes(experiment + "|" + install), hash);
        // 53 bits: every value is a double exactly, and the largest stays below 1.
        return (BinaryPrimitives.ReadUInt64BigEndian(hash) >> 11) / (double)(1UL << 53);
    }

    /// <summary>The index of the variant whose share holds the install's point.</summary>
    public static int Pick(string experiment, string install, IReadOnlyList<double> weights)
    {
        if (weights.Count == 0) throw new ArgumentException("no variants", nameof(weights));
        var total = weights.Sum();
        var target = Point(experiment, install) * total;
        var edge = 0.0;
        for (var i = 0; i < weights.Count; i++)
        {
            edge += weights[i];
            if (target < edge) return i;
        }
        return weights.Count - 1;
    }
}
