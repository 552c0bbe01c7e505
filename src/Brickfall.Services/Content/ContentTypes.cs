namespace Brickfall.Services.Content;

/// <summary>What each kind of content file is sent as, and how long a cache in front of the services may keep it.</summary>
public static class ContentTypes
{
    /// <summary>Pictures, icons, creatives and sounds change with a new file name, so a day is safe.</summary>
    public const string LongLived = "public, max-age=86400";

    /// <summary>The gate reply, catalogue and parameters are edited in place: a minute bounds how stale a cache gets.</summary>
    public const string ShortLived = "public, max-age=60";

    /// <summary>For answers a fault rule touched, which no cache may keep.</summary>
    public const string NoStore = "no-store";

    public static string Of(string name) => Path.GetExtension(name).ToLowerInvariant() switch
    {
        ".png" => "image/png",
        ".jpg" or ".jpeg" => "image/jpeg",
        ".wav" => "audio/wav",
        ".json" or ".conf" => "application/json; charset=utf-8",
        _ => "application/octet-stream",
    };

    public static bool IsCompressible(string contentType) => contentType.StartsWith("application/json", StringComparison.Ordinal);

    public static string CacheControlOf(string name) => IsCompressible(Of(name)) ? ShortLived : LongLived;
}
