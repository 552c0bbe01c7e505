using System.Buffers.Binary;
using System.IO.Compression;

namespace Brickfall.Services.Analytics;

/// <summary>
/// Reads a request body of at most <see cref="BatchLimits.MaxBatchBytes"/>, gzip or plain; a gzip body is also
/// capped after decompression, and checked against the length its trailer records so that a cut stream is noticed
/// even where it was cut between two lines. Several gzip members one after the other (as the format allows, and as
/// concatenating two gzip files gives) read as one body; then the last member's own trailer is what is checked.
/// </summary>
public static class BatchBody
{
    public enum Outcome { Ok, TooLarge, Cut }

    public sealed record Result(Outcome Outcome, byte[] Bytes, int Length);

    private const int MaxMemberStarts = 16;

    public static async Task<Result> ReadAsync(Stream body, bool gzip, CancellationToken ct)
    {
        var raw = await ReadCappedAsync(body, BatchLimits.MaxBatchBytes, ct);
        if (raw.Length > BatchLimits.MaxBatchBytes) return new Result(Outcome.TooLarge, [], 0);
        if (!gzip) return new Result(Outcome.Ok, raw.Bytes, raw.Length);

        using var compressed = new MemoryStream(raw.Bytes, 0, raw.Length);
        byte[] plain;
        int length;
        try
        {
            await using var unzip = new GZipStream(compressed, CompressionMode.Decompress, leaveOpen: true);
            (plain, length) = await ReadCappedAsync(unzip, BatchLimits.MaxBatchBytes, ct);
        }
        catch (InvalidDataException)
        {
            return new Result(Outcome.Cut, [], 0);
        }
        if (length > BatchLimits.MaxBatchBytes) return new Result(Outcome.TooLarge, [], 0);
        var whole = raw.Length >= 18 && compressed.Position == raw.Length
            && (Trailer(raw.Bytes.AsSpan(0, raw.Length)) == (uint)length || await LastMemberWholeAsync(raw.Bytes.AsMemory(0, raw.Length), length, ct));
        return new Result(whole ? Outcome.Ok : Outcome.Cut, plain, length);
    }

    private static uint Trailer(ReadOnlySpan<byte> gzip) => BinaryPrimitives.ReadUInt32LittleEndian(gzip[^4..]);

    /// <summary>
    /// For a body of several members: whether its last member is whole, i.e. some start of a member (the gzip magic)
    /// begins a stream that reads to the very end on its own and whose trailer matches what it gave. zlib checks every
    /// member's trailer as it passes it; only the last one can be missing without a word.
    /// </summary>
    private static async Task<bool> LastMemberWholeAsync(ReadOnlyMemory<byte> gzip, int total, CancellationToken ct)
    {
        // Bytes that merely look like a member's start are rare in compressed data; a body full of them is not a batch.
        var tries = 0;
        for (var start = gzip.Length - 18; start > 0 && tries < MaxMemberStarts; start--)
        {
            var span = gzip.Span;
            if (span[start] != 0x1f || span[start + 1] != 0x8b || span[start + 2] != 8) continue;
            tries++;
            try
            {
                using var member = new MemoryStream(gzip[start..].ToArray());
                await using var unzip = new GZipStream(member, CompressionMode.Decompress);
                var (_, length) = await ReadCappedAsync(unzip, total, ct);
                if (length <= total && member.Position == member.Length && Trailer(gzip.Span) == (uint)length) return true;
            }
            catch (InvalidDataException)
            {
                // Those bytes only looked like the start of a member.
            }
        }
        return false;
    }

    /// <summary>Up to <paramref name="cap"/> + 1 bytes: one more than the cap says the stream is over it.</summary>
    private static async Task<(byte[] Bytes, int Length)> ReadCappedAsync(Stream stream, int cap, CancellationToken ct)
    {
        var buffer = new byte[Math.Min(cap + 1, 64 * 1024)];
        var length = 0;
        while (true)
        {
            if (length == buffer.Length)
            {
                if (length > cap) break;
                Array.Resize(ref buffer, Math.Min(buffer.Length * 2, cap + 1));
            }
            var read = await stream.ReadAsync(buffer.AsMemory(length), ct);
            if (read == 0) break;
            length += read;
        }
        return (buffer, length);
    }
}
