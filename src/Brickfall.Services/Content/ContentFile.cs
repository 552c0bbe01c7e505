using System.IO.Compression;
using System.Security.Cryptography;

namespace Brickfall.Services.Content;

/// <summary>
/// One file of the content folder held in memory with what its answers need: a strong ETag from its bytes, its
/// modification time to the second, and, for text types, its gzip and Brotli forms (kept only when smaller).
/// </summary>
public sealed class ContentFile
{
    private ContentFile(byte[] bytes, DateTimeOffset lastModified, string contentType, string cacheControl)
    {
        Bytes = bytes;
        LastModified = lastModified;
        LastModifiedText = lastModified.ToString("R");
        ContentType = contentType;
        CacheControl = cacheControl;
        var tag = Convert.ToBase64String(SHA256.HashData(bytes), 0, 18).Replace('+', '-').Replace('/', '_');
        ETag = $"\"{tag}\"";
        if (!ContentTypes.IsCompressible(contentType)) return;
        // Not the smallest size: the parameters are compressed again for each address they are asked at.
        Gzip = Smaller(Compress(bytes, s => new GZipStream(s, CompressionLevel.Optimal)), bytes);
        Brotli = Smaller(Compress(bytes, s => new BrotliStream(s, CompressionLevel.Optimal)), bytes);
        if (Gzip is not null) GzipETag = $"\"{tag}-gz\"";
        if (Brotli is not null) BrotliETag = $"\"{tag}-br\"";
    }

    public byte[] Bytes { get; }
    public byte[]? Gzip { get; }
    public byte[]? Brotli { get; }

    /// <summary>The identity form's tag; each compressed form has its own, since a strong tag names exact bytes.</summary>
    public string ETag { get; }
    public string? GzipETag { get; }
    public string? BrotliETag { get; }

    /// <summary>Whole seconds, as Last-Modified carries them, so a date sent back compares equal.</summary>
    public DateTimeOffset LastModified { get; }
    public string LastModifiedText { get; }
    public string ContentType { get; }
    public string CacheControl { get; }
    public bool HasVariants => Gzip is not null || Brotli is not null;

    public static ContentFile From(byte[] bytes, DateTime lastWriteUtc, string relative) =>
        new(bytes, Seconds(lastWriteUtc), ContentTypes.Of(relative), ContentTypes.CacheControlOf(relative));

    /// <summary>Another body for the same file (the parameters with their address filled in): same date and policy.</summary>
    public ContentFile WithBytes(byte[] bytes) => new(bytes, LastModified, ContentType, CacheControl);

    /// <summary>Whether <paramref name="tag"/> names this file in any of its forms.</summary>
    public bool IsTag(ReadOnlySpan<char> tag) =>
        tag.SequenceEqual(ETag) || (GzipETag is not null && tag.SequenceEqual(GzipETag)) || (BrotliETag is not null && tag.SequenceEqual(BrotliETag));

    private static DateTimeOffset Seconds(DateTime utc) =>
        new(utc.Ticks - utc.Ticks % TimeSpan.TicksPerSecond, TimeSpan.Zero);

    private static byte[] Compress(byte[] bytes, Func<Stream, Stream> wrap)
    {
        using var output = new MemoryStream();
        using (var compressor = wrap(output)) compressor.Write(bytes);
        return output.ToArray();
    }

    private static byte[]? Smaller(byte[] compressed, byte[] original) => compressed.Length < original.Length ? compressed : null;
}
