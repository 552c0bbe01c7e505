/*
 * Checksums bytes through a table computed once, so that PictureFile can compare a PNG chunk's
 * type and body with the CRC stored after them.
 */
namespace Brickfall.Runtime;

/// <summary>The CRC-32 that guards each PNG chunk (polynomial 0xEDB88320, reflected).</summary>
internal static class Crc32
{
    private static readonly uint[] Table = MakeTable();

    public static uint Of(ReadOnlySpan<byte> data)
    {
        var c = 0xFFFFFFFFu;
        // One lookup on the low byte does the work of eight single-bit steps in MakeTable.
        foreach (var b in data) c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
        // Undoes the all-ones start, so empty data gives 0.
        return ~c;
    }

    private static uint[] MakeTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
