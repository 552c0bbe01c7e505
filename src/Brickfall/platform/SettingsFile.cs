using System.Text.Json;
using Brickfall.Runtime;

namespace Brickfall.Platform;

/// <summary>
/// "settings.json" in the data folder: a flat JSON object of string values that a maker or player may set (server
/// addresses, links). Read once per data folder; a missing file holds nothing, a damaged one is logged and ignored.
/// Callers give precedence to the command line and the environment and fall back on their built-in defaults.
/// </summary>
public static class SettingsFile
{
    public const string FileName = "settings.json";

    private static string? _loadedFrom;
    private static Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public static string Path => System.IO.Path.Combine(Application.PersistentDataPath, FileName);

    /// <summary>The value set for <paramref name="key"/>, or null when the file does not set it.</summary>
    public static string? Get(string key)
    {
        var path = Path;
        if (_loadedFrom != path) Load(path);
        return _values.GetValueOrDefault(key);
    }

    /// <summary>Forgets what was read, so the next <see cref="Get"/> reads the file again.</summary>
    public static void Reload() => _loadedFrom = null;

    private static void Load(string path)
    {
        _loadedFrom = path;
        _values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!File.Exists(path)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Debug.LogWarning($"Settings: {path} is not a JSON object; ignored");
                return;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String) _values[p.Name] = p.Value.GetString()!;
                else Debug.LogWarning($"Settings: \"{p.Name}\" in {path} is not a string; ignored");
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Settings: cannot read {path}: {e.Message}; built-in values are used");
        }
    }
}
