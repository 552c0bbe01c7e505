namespace Brickfall.Services.Analytics.Schema;

/// <summary>The store was written by a newer program: it is left untouched and not opened.</summary>
public sealed class StoreTooNewException(string location, int storeVersion, int programVersion)
    : Exception($"the store at {location} has schema version {storeVersion}, newer than this program's {programVersion}; it was not opened (run a newer Brickfall.Services)")
{
    /// <summary>The services' exit code when they refuse such a store.</summary>
    public const int ExitCode = 3;

    public int StoreVersion { get; } = storeVersion;

    public int ProgramVersion { get; } = programVersion;
}
