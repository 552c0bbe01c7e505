using System.Collections.Frozen;

namespace Brickfall.Services.Settings;

/// <summary>The maker's settings at one version: JSON text by kind and key. Immutable, so readers share it freely.</summary>
public sealed class SettingsSnapshot
{
    public static readonly SettingsSnapshot Empty = new(0, []);

    private readonly FrozenDictionary<string, FrozenDictionary<string, string>> _byKind;

    public SettingsSnapshot(long version, IEnumerable<(string Kind, string Key, string Json)> rows)
    {
        Version = version;
        _byKind = rows.GroupBy(r => r.Kind, StringComparer.Ordinal)
            .ToFrozenDictionary(g => g.Key, g => g.ToFrozenDictionary(r => r.Key, r => r.Json, StringComparer.Ordinal), StringComparer.Ordinal);
    }

    public long Version { get; }

    /// <summary>Every setting of <paramref name="kind"/>, by key; empty when there is none.</summary>
    public IReadOnlyDictionary<string, string> Of(string kind) =>
        _byKind.TryGetValue(kind, out var settings) ? settings : FrozenDictionary<string, string>.Empty;

    public string? Get(string kind, string key) => _byKind.TryGetValue(kind, out var settings) && settings.TryGetValue(key, out var json) ? json : null;
}
