/*
 * Makes paths that cannot serve as a data folder, for startup tests to try. Make turns one of the
 * three kinds into a path inside the caller's temp directory, and gives null where the machine
 * cannot provide it, so callers must handle null.
 */
using Brickfall.Startup;
using Brickfall.Tests.Runtime.Storage;

namespace Brickfall.Tests.Startup;

/// <summary>Data folders the game cannot use, made in a temp directory.</summary>
internal static class BadDataFolders
{
    /// <summary>
    /// This name hides System.IO.File inside the class, which is why the file calls below are
    /// written with their full namespace.
    /// </summary>
    public const string File = "a file";
    public const string UnderAFile = "a folder under a file";
    public const string ReadOnly = "a folder without write permission";

    /// <summary>The path for <paramref name="kind"/>, or null when this machine cannot make one (read-only as root, off Linux).</summary>
    public static string? Make(TempDirectory dir, string kind)
    {
        switch (kind)
        {
            case File:
                System.IO.File.WriteAllText(dir.File("data"), "not a folder");
                return dir.File("data");
            case UnderAFile:
                System.IO.File.WriteAllText(dir.File("data"), "not a folder");
                // Nothing is created at this path, and nothing can be: its parent is a regular
                // file.
                return Path.Combine(dir.File("data"), "saves");
            case ReadOnly:
                return ReadOnlyFolder(dir);
            default:
                throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    private static string? ReadOnlyFolder(TempDirectory dir)
    {
        var folder = dir.File("locked");
        Directory.CreateDirectory(folder);
        if (!OperatingSystem.IsWindows())
        {
            // Read and execute without write lets the folder be opened and listed but not added
            // to. The probe below then checks that this really holds for the current user.
            System.IO.File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            if (!CanWrite(folder)) return folder;
            // Permissions do not stop root; sysfs refuses new files to everyone.
            System.IO.File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        // Reached on Windows, or when the locked folder could still be written to. The fallback is
        // probed as well before it is returned.
        return OperatingSystem.IsLinux() && Directory.Exists("/sys/kernel") && !CanWrite("/sys/kernel") ? "/sys/kernel" : null;
    }

    /// <summary>
    /// Tries a real write, because mode bits alone do not tell what the current user may do. Only
    /// I/O and permission errors mean no; other exceptions pass through.
    /// </summary>
    private static bool CanWrite(string folder)
    {
        try
        {
            var probe = Path.Combine(folder, "probe");
            System.IO.File.WriteAllText(probe, "");
            System.IO.File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
