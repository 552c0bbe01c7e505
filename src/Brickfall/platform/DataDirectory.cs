using Brickfall.Runtime;

namespace Brickfall.Platform;

/// <summary>Keeps file operations inside the persistent data directory.</summary>
internal static class DataDirectory
{
    private static StringComparison PathComparison =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>
    /// The full form of <paramref name="path"/> (a relative path counts from the data directory) when it is the
    /// data directory or lies inside it; false for anything that leads elsewhere, such as "../" steps.
    /// </summary>
    public static bool TryResolve(string? path, out string fullPath)
    {
        fullPath = "";
        if (string.IsNullOrEmpty(path) || path.Contains('\0')) return false;
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(Application.PersistentDataPath));
        string full;
        try { full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path, root)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return false; }
        var inside = string.Equals(full, root, PathComparison)
            || (full.StartsWith(root, PathComparison) && full.Length > root.Length && IsSeparator(full[root.Length]));
        if (inside) fullPath = full;
        return inside;
    }

    private static bool IsSeparator(char c) => c == Path.DirectorySeparatorChar || c == Path.AltDirectorySeparatorChar;
}
