namespace Brickfall.Runtime;

/// <summary>Runs a check of whole-file bytes on a file on disk.</summary>
internal static class MediaFile
{
    /// <summary>Files larger than this are not read whole to be checked; no picture or sound of ours comes near it.</summary>
    public const long MaxCheckedBytes = 64 * 1024 * 1024;

    public delegate string? Check(ReadOnlySpan<byte> data);

    public static string? Refusal(string path, Check check)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return "the file is missing";
            if (info.Length > MaxCheckedBytes) return $"the file of {info.Length} bytes is too large";
            return check(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "the file cannot be read: " + e.Message;
        }
    }
}
