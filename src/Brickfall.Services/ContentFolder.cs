namespace Brickfall.Services;

/// <summary>
/// The folder the server answers from. Only relative names inside it are served: a name with "..", a rooted or
/// drive-qualified name, or one that resolves outside the folder is refused.
/// </summary>
public sealed class ContentFolder
{
    public ContentFolder(string root)
    {
        Root = Path.GetFullPath(root);
        if (!Directory.Exists(Root)) throw new DirectoryNotFoundException($"No content folder at {Root}");
    }

    public string Root { get; }

    /// <summary>The full path of <paramref name="relative"/> inside the folder, or null when it is refused.</summary>
    public string? Resolve(string relative)
    {
        if (relative.Length == 0 || relative.Contains('\0') || relative.Contains(':')) return null;
        if (relative[0] is '/' or '\\' || Path.IsPathRooted(relative)) return null;
        var parts = relative.Split('/', '\\');
        if (parts.Any(p => p is ".." or "." or "")) return null;
        var full = Path.GetFullPath(Path.Combine(Root, relative));
        return full.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }
}
