using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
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

    private static readonly RunLocal<(string? LoadedFrom, Dictionary<string, string> Values)> Loaded =
        new("SettingsFile", () => (null, new Dictionary<string, string>(StringComparer.Ordinal)));

    public static string Path => System.IO.Path.Combine(Application.PersistentDataPath, FileName);

    /// <summary>The value set for <paramref name="key"/>, or null when the file does not set it.</summary>
    public static string? Get(string key)
    {
        var path = Path;
        if (Loaded.Value.LoadedFrom != path) Load(path);
        return Loaded.Value.Values.GetValueOrDefault(key);
    }

    /// <summary>
    /// Writes <paramref name="value"/> under <paramref name="key"/>, keeping every other entry as it is, through a
    /// temporary file and a rename. A file that is not a JSON object is left alone for the player to mend (logged).
    /// </summary>
    public static void Set(string key, string value)
    {
        var path = Path;
        try
        {
            var root = File.Exists(path) ? JsonNode.Parse(File.ReadAllText(path)) as JsonObject : new JsonObject();
            if (root is null)
            {
                Debug.LogWarning($"Settings: {path} is not a JSON object; \"{key}\" is not saved");
                return;
            }
            root[key] = value;
            AtomicFile.Write(path, Encoding.UTF8.GetBytes(root.ToJsonString(WriteOptions) + "\n"));
            if (Loaded.Value.LoadedFrom == path) Loaded.Value.Values[key] = value;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Settings: cannot save \"{key}\" in {path}: {e.Message}");
        }
    }

    // A file for people to read and edit, never for a web page: "+" and quotes stay as they are.
    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Forgets what was read, so the next <see cref="Get"/> reads the file again.</summary>
    public static void Reload() => Loaded.Value = (null, Loaded.Value.Values);

    private static void Load(string path)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        Loaded.Value = (path, values);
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
                if (p.Value.ValueKind == JsonValueKind.String) values[p.Name] = p.Value.GetString()!;
                else Debug.LogWarning($"Settings: \"{p.Name}\" in {path} is not a string; ignored");
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Settings: cannot read {path}: {e.Message}; built-in values are used");
        }
    }
}
