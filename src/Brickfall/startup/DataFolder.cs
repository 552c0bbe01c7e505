using Brickfall.Runtime;

namespace Brickfall.Startup;

/// <summary>Finds the data folder and makes sure saves and the log can be written there before anything opens them.</summary>
public static class DataFolder
{
    /// <summary>
    /// The full path of <paramref name="requested"/> (null: the user's default data folder), created if missing, with a
    /// file written into it and removed again. False with a one-line reason when the folder cannot be used.
    /// </summary>
    public static bool TryPrepare(string? requested, out string fullPath, out string problem)
    {
        fullPath = requested ?? "";
        problem = "";
        try
        {
            fullPath = Path.GetFullPath(requested ?? Application.DefaultDataPath());
            if (File.Exists(fullPath)) throw new IOException("it is a file, not a folder");
            Directory.CreateDirectory(fullPath);
            var probe = Path.Combine(fullPath, $".write-probe-{Environment.ProcessId}");
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or PlatformNotSupportedException)
        {
            var folder = fullPath.Length > 0 ? fullPath : "(the user's data folder)";
            problem = $"cannot use the data folder {folder}: {OneLine(e.Message)}";
            return false;
        }
    }

    private static string OneLine(string text) => text.ReplaceLineEndings(" ").Trim();
}
