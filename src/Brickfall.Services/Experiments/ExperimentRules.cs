using System.Text.RegularExpressions;

namespace Brickfall.Services.Experiments;

/// <summary>What an experiment's definition must hold before it is taken; the reason it is refused, else null.</summary>
public static partial class ExperimentRules
{
    public const int MinVariants = 2;
    public const int MaxVariants = 4;

    public static string? Refusal(ExperimentDefinition? definition, IReadOnlyCollection<string> networks)
    {
        if (definition is null) return "an experiment is a JSON object with a name and variants";
        if (definition.Name is null || !NamePattern().IsMatch(definition.Name)) return "an experiment's name is 1 to 64 lowercase letters, digits, '-' and '_'";
        if (definition.Variants is null || definition.Variants.Count is < MinVariants or > MaxVariants) return $"an experiment has {MinVariants} to {MaxVariants} variants";
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var variant in definition.Variants)
        {
            if (variant?.Name is null || !NamePattern().IsMatch(variant.Name)) return "a variant's name is 1 to 64 lowercase letters, digits, '-' and '_'";
            if (!names.Add(variant.Name)) return $"two variants are called '{variant.Name}'";
            if (!(variant.Share > 0 && variant.Share <= 1_000_000)) return $"variant '{variant.Name}': its share is a number above 0";
            foreach (var (key, value) in variant.Parameters ?? new Dictionary<string, string>())
            {
                if (!ParameterPattern().IsMatch(key)) return $"variant '{variant.Name}': a parameter name is 1 to 64 lowercase letters, digits and '_'";
                if (key == ExperimentParameters.AssignmentsKey) return $"variant '{variant.Name}': the parameter '{key}' is the services' own";
                if (value is null || value.Length > 4096 || value.Any(char.IsControl)) return $"variant '{variant.Name}': parameter {key}'s value is at most 4096 characters, without control characters";
            }
            foreach (var (network, change) in variant.Networks ?? new Dictionary<string, NetworkOverride>())
                if (NetworkRefusal(network, change, networks) is { } refused) return $"variant '{variant.Name}': {refused}";
        }
        return null;
    }

    private static string? NetworkRefusal(string network, NetworkOverride? change, IReadOnlyCollection<string> networks)
    {
        if (!networks.Contains(network)) return $"no network '{network}'";
        if (change is null) return $"network {network}: the change is a JSON object";
        if (change.FillRate is { } f && !(f >= 0 && f <= 1)) return $"network {network}: fill_rate must lie between 0 and 1";
        if (change.LatencyMs is < 0 or > 30_000) return $"network {network}: latency_ms must lie between 0 and 30000";
        if (change.VideoSeconds is { } v && !(v >= 1 && v <= 120)) return $"network {network}: video_seconds must lie between 1 and 120";
        foreach (var (name, value) in new[] { ("ecpm_banner", change.EcpmBanner), ("ecpm_interstitial", change.EcpmInterstitial), ("ecpm_video", change.EcpmVideo) })
            if (value is { } e && !(e >= 0 && e <= 1000)) return $"network {network}: {name} must lie between 0 and 1000";
        return null;
    }

    [GeneratedRegex("^[a-z0-9][a-z0-9_-]{0,63}$")]
    private static partial Regex NamePattern();

    [GeneratedRegex("^[a-z0-9_]{1,64}$")]
    private static partial Regex ParameterPattern();
}
