namespace Brickfall.Runtime;

/// <summary>What opening the preferences file produced.</summary>
internal sealed record PrefsLoad(List<KeyValuePair<string, string>> Entries, bool CanSave);
