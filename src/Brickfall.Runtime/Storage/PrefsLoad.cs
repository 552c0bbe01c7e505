namespace Brickfall.Runtime;

/// <summary>What opening the preferences file produced; <see cref="Changed"/> when the file should be written back soon.</summary>
internal sealed record PrefsLoad(List<KeyValuePair<string, string>> Entries, bool CanSave)
{
    public bool Changed { get; init; }
}
