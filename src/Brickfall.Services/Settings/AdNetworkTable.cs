using System.Collections.Frozen;
using System.Text.Json;
using System.Text.Json.Nodes;
using Brickfall.Services.Content;

namespace Brickfall.Services.Settings;

/// <summary>
/// The sandbox networks' settings in force: "ads/networks.json" of the content folder with the maker's network
/// settings on top. Parsed once per change of either (the file's held form and the settings snapshot are compared
/// by reference), so a fill costs a dictionary look-up, not a JSON parse.
/// </summary>
public sealed class AdNetworkTable(ContentStore content, MakerSettings settings)
{
    public const string NetworksFile = "ads/networks.json";

    private Parsed? _parsed;

    /// <summary>The network's settings in force; null for a network the content does not name.</summary>
    public NetworkSettings? Find(string network) => Current().Networks.GetValueOrDefault(network);

    /// <summary>The whole document in force, as the console shows it; null when the content's file is missing or unreadable.</summary>
    public JsonObject? Document() => Current().Document?.DeepClone() as JsonObject;

    /// <summary>The content's own entry for <paramref name="network"/> merged with the settings; null when there is none.</summary>
    public JsonObject? Entry(string network) => Current().Document?[network]?.DeepClone() as JsonObject;

    private Parsed Current()
    {
        var file = content.Get(NetworksFile);
        var snapshot = settings.Current;
        var parsed = Volatile.Read(ref _parsed);
        if (parsed is not null && ReferenceEquals(parsed.File, file) && ReferenceEquals(parsed.Snapshot, snapshot)) return parsed;
        parsed = Parse(file, snapshot);
        Volatile.Write(ref _parsed, parsed);
        return parsed;
    }

    private static Parsed Parse(ContentFile? file, SettingsSnapshot snapshot)
    {
        JsonObject? document = null;
        if (file is not null)
        {
            try
            {
                document = JsonNode.Parse(file.Bytes) as JsonObject;
            }
            catch (JsonException)
            {
            }
        }
        var networks = new Dictionary<string, NetworkSettings>(StringComparer.Ordinal);
        if (document is not null)
        {
            foreach (var (name, node) in document)
            {
                if (node is not JsonObject entry) continue;
                if (MakerSettings.Parse(snapshot.Get(SettingKinds.Network, name)) is JsonObject overrides)
                    foreach (var (field, value) in overrides) entry[field] = value?.DeepClone();
                networks[name] = new NetworkSettings(Number(entry, "fill_rate", 1.0), (int)Number(entry, "latency_ms", 0), Number(entry, "video_seconds", 15),
                    Number(entry, "ecpm_banner", 0), Number(entry, "ecpm_interstitial", 0), Number(entry, "ecpm_video", 0));
            }
        }
        return new Parsed(file, snapshot, networks.ToFrozenDictionary(StringComparer.Ordinal), document);
    }

    private static double Number(JsonObject entry, string name, double fallback) =>
        entry[name] is JsonValue value && value.TryGetValue<double>(out var number) ? number : fallback;

    private sealed record Parsed(ContentFile? File, SettingsSnapshot Snapshot, FrozenDictionary<string, NetworkSettings> Networks, JsonObject? Document);
}
