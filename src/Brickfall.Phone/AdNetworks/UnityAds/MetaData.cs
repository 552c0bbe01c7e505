namespace Brickfall.Phone.AdNetworks.UnityAds;

/// <summary>Values of one category handed to the SDK (such as "gdpr" / "consent").</summary>
public sealed class MetaData(string category)
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    public string Category { get; } = category;

    public void Set(string key, object value) => _values[key] = value;

    public object? Get(string key) => _values.GetValueOrDefault(key);

    internal IReadOnlyDictionary<string, object> Values => _values;
}
