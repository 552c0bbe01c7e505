namespace Brickfall.Runtime;

/// <summary>
/// The preferences file exists but cannot be read (permissions, a device error). Starting anyway would write
/// fresh preferences over the player's progress, so the store refuses to open.
/// </summary>
public sealed class PrefsUnreadableException(string path, string reason)
    : IOException($"The saved game {path} exists but cannot be read ({reason}); it is left untouched.")
{
    public string PathName { get; } = path;
}
