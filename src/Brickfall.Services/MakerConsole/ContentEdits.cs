using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Brickfall.Services.Routes;

namespace Brickfall.Services.MakerConsole;

/// <summary>
/// Changes a maker makes to the served content from the console: a sandbox network's fill rate, latency, video
/// length or sandbox eCPM per kind ("ads/networks.json"), an online parameter ("remote_config/params.json"), and a request that games fetch
/// their parameters again now. Files are replaced whole (temporary file, then rename), so every instance serving the
/// folder, and every reader, sees the old file or the new one. Each change is logged with what changed.
/// </summary>
public sealed partial class ContentEdits(ContentFolder content, Action<string> log)
{
    public const string RefreshFile = "remote_config/refresh";

    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };
    private readonly object _lock = new();

    /// <summary>Changes the named settings of one network; null when the network or a value is refused, with the reason.</summary>
    public string? SetNetwork(string network, double? fillRate, int? latencyMs, double? videoSeconds, SandboxEcpm? ecpm = null)
    {
        if (ecpm?.Refusal() is { } badPrice) return badPrice;
        if (fillRate is < 0 or > 1 || double.IsNaN(fillRate ?? 0)) return "fill_rate must lie between 0 and 1";
        if (latencyMs is < 0 or > 30_000) return "latency_ms must lie between 0 and 30000";
        if (videoSeconds is < 1 or > 120 || double.IsNaN(videoSeconds ?? 1)) return "video_seconds must lie between 1 and 120";
        lock (_lock)
        {
            if (ReadObject(AdRoutes.NetworksFile) is not { } all) return "ads/networks.json cannot be read";
            if (all[network] is not JsonObject entry) return $"no network '{network}'";
            var changes = new List<string>();
            Change(entry, "fill_rate", fillRate, changes);
            Change(entry, "latency_ms", latencyMs, changes);
            Change(entry, "video_seconds", videoSeconds, changes);
            Change(entry, "ecpm_banner", ecpm?.Banner, changes);
            Change(entry, "ecpm_interstitial", ecpm?.Interstitial, changes);
            Change(entry, "ecpm_video", ecpm?.Video, changes);
            if (changes.Count == 0) return null;
            Write(AdRoutes.NetworksFile, all.ToJsonString(Indented));
            log($"console: network {network}: {string.Join(", ", changes)}");
            return null;
        }
    }

    /// <summary>Sets one online parameter; the reason when it is refused, else null.</summary>
    public string? SetParameter(string key, string value)
    {
        if (!KeyPattern().IsMatch(key)) return "a parameter name is 1 to 64 lowercase letters, digits and '_'";
        if (value.Length > 4096 || value.Any(char.IsControl)) return "a value is at most 4096 characters, without control characters";
        lock (_lock)
        {
            var all = ReadObject(ParameterRoutes.DocumentFile) ?? new JsonObject();
            var before = all[key]?.GetValue<string>();
            if (before == value) return null;
            all[key] = value;
            Write(ParameterRoutes.DocumentFile, all.ToJsonString(Indented));
            log($"console: parameter {key}: {(before is null ? "(none)" : Quote(before))} → {Quote(value)}");
            return null;
        }
    }

    /// <summary>Asks every game to fetch its parameters now (they check <see cref="Generation"/> between refreshes).</summary>
    public void RequestRefresh()
    {
        lock (_lock) Write(RefreshFile, DateTimeOffset.UtcNow.ToString("O"));
        log("console: games asked to fetch their parameters now");
    }

    /// <summary>Changes whenever the parameters or a refresh request change: the same answer from every instance on one folder.</summary>
    public string Generation()
    {
        var bytes = ReadBytes(ParameterRoutes.DocumentFile).Concat(ReadBytes(RefreshFile)).ToArray();
        return Convert.ToHexString(SHA256.HashData(bytes), 0, 8).ToLowerInvariant();
    }

    private static void Change<T>(JsonObject entry, string name, T? value, List<string> changes) where T : struct
    {
        if (value is not { } v) return;
        var before = entry[name]?.ToJsonString() ?? "(none)";
        entry[name] = JsonValue.Create(v);
        var after = entry[name]!.ToJsonString();
        if (before != after) changes.Add($"{name} {before} → {after}");
    }

    private JsonObject? ReadObject(string relative)
    {
        try
        {
            return JsonNode.Parse(ReadBytes(relative)) as JsonObject;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private byte[] ReadBytes(string relative)
    {
        var path = content.Resolve(relative);
        return path is not null && File.Exists(path) ? File.ReadAllBytes(path) : [];
    }

    private void Write(string relative, string text)
    {
        var path = content.Resolve(relative) ?? throw new InvalidOperationException($"{relative} is outside the content folder");
        var temp = path + ".tmp";
        File.WriteAllText(temp, text + "\n", new UTF8Encoding(false));
        File.Move(temp, path, overwrite: true);
    }

    private static string Quote(string value) => value.Length <= 80 ? $"\"{value}\"" : $"\"{value[..77]}…\"";

    [GeneratedRegex("^[a-z0-9_]{1,64}$")]
    private static partial Regex KeyPattern();
}
