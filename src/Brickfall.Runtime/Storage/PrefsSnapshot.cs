namespace Brickfall.Runtime;

/// <summary>An immutable copy of the preferences at one <see cref="Version"/>, handed to the writer thread.</summary>
internal sealed record PrefsSnapshot(long Version, KeyValuePair<string, string>[] Entries);
