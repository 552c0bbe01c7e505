using System.Buffers.Binary;
using System.IO.Compression;

namespace Brickfall.Services.Analytics;

/// <summary>
/// Reads a request body of at most <see cref="BatchLimits.MaxBatchBytes"/>, gzip or plain; a gzip body is also
/// capped after decompression, and checked against the length its trailer records so that a cut stream is noticed
/// even where it was cut between two lines.
/// </summary>
public static class BatchBody
{
    public enum Outcome { Ok, TooLarge, Cut }

    public sealed record Result(Outcome Outcome, byte[] Bytes, int Length);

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
            && BinaryPrimitives.ReadUInt32LittleEndian(raw.Bytes.AsSpan(raw.Length - 4)) == (uint)length;
        return new Result(whole ? Outcome.Ok : Outcome.Cut, plain, length);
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
