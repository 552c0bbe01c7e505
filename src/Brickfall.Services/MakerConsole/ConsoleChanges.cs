using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Brickfall.Services.Settings;

namespace Brickfall.Services.MakerConsole;

/// <summary>
/// Changes a maker makes from the console: a sandbox network's fill rate, latency, video length or sandbox eCPM per
/// kind, an online
/// parameter, and a request that games fetch their parameters again now. Each is a setting in the store (see
/// <see cref="MakerSettings"/>), never a write into the content folder, which stays read-only to the services; each
/// is logged with what changed.
/// </summary>
public sealed partial class ConsoleChanges(MakerSettings settings, AdNetworkTable networks, ParameterDocument parameters, Action<string> log)
{
    /// <summary>Changes the named settings of one network; the reason when the network or a value is refused, else null.</summary>
    public async Task<string?> SetNetworkAsync(string network, double? fillRate, int? latencyMs, double? videoSeconds, SandboxEcpm? ecpm, string who, CancellationToken ct)
    {
        if (ecpm?.Refusal() is { } badPrice) return badPrice;
        if (fillRate is < 0 or > 1 || double.IsNaN(fillRate ?? 0)) return "fill_rate must lie between 0 and 1";
        if (latencyMs is < 0 or > 30_000) return "latency_ms must lie between 0 and 30000";
        if (videoSeconds is < 1 or > 120 || double.IsNaN(videoSeconds ?? 1)) return "video_seconds must lie between 1 and 120";
        if (networks.Document() is null) return "ads/networks.json cannot be read";
        if (networks.Entry(network) is not { } entry) return $"no network '{network}'";
        var overrides = MakerSettings.Parse(settings.Current.Get(SettingKinds.Network, network)) as JsonObject ?? new JsonObject();
        var changes = new List<string>();
        Change(entry, overrides, "fill_rate", fillRate, changes);
        Change(entry, overrides, "latency_ms", latencyMs, changes);
        Change(entry, overrides, "video_seconds", videoSeconds, changes);
        Change(entry, overrides, "ecpm_banner", ecpm?.Banner, changes);
        Change(entry, overrides, "ecpm_interstitial", ecpm?.Interstitial, changes);
        Change(entry, overrides, "ecpm_video", ecpm?.Video, changes);
        if (changes.Count == 0) return null;
        await settings.ChangeAsync(SettingKinds.Network, network, overrides, who, ct);
        log($"console: network {network}: {string.Join(", ", changes)}");
        return null;
    }

    /// <summary>Sets one online parameter; the reason when it is refused, else null.</summary>
    public async Task<string?> SetParameterAsync(string key, string value, string who, CancellationToken ct)
    {
        if (!KeyPattern().IsMatch(key)) return "a parameter name is 1 to 64 lowercase letters, digits and '_'";
        if (value.Length > 4096 || value.Any(char.IsControl)) return "a value is at most 4096 characters, without control characters";
        var before = parameters.Value(key);
        if (before == value) return null;
        await settings.ChangeAsync(SettingKinds.Parameter, key, JsonValue.Create(value), who, ct);
        log($"console: parameter {key}: {(before is null ? "(none)" : Quote(before))} → {Quote(value)}");
        return null;
    }

    /// <summary>Asks every game to fetch its parameters now (they check the generation between refreshes).</summary>
    public async Task RequestRefreshAsync(string who, CancellationToken ct)
    {
        await settings.ChangeAsync(SettingKinds.Refresh, SettingKinds.RefreshKey, JsonValue.Create(DateTimeOffset.UtcNow.ToString("O")), who, ct);
        log("console: games asked to fetch their parameters now");
    }

    private static void Change<T>(JsonObject entry, JsonObject overrides, string name, T? value, List<string> changes) where T : struct
    {
        if (value is not { } v) return;
        var before = entry[name]?.ToJsonString() ?? "(none)";
        var after = JsonValue.Create(v)!.ToJsonString();
        // "11.0" in the file and 11 from the page are the same number: no change.
        if (before == after || (entry[name] is JsonValue held && held.TryGetValue<double>(out var was) && was == Convert.ToDouble(v, System.Globalization.CultureInfo.InvariantCulture))) return;
        overrides[name] = JsonValue.Create(v);
        changes.Add($"{name} {before} → {after}");
    }

    private static string Quote(string value) => value.Length <= 80 ? $"\"{value}\"" : $"\"{value[..77]}…\"";

    [GeneratedRegex("^[a-z0-9_]{1,64}$")]
    private static partial Regex KeyPattern();
}
