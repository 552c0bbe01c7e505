using System.Text.Json.Serialization;

namespace Brickfall.Simulator;

/// <summary>How many events of one name (and ad network and kind, "" where they do not apply) one UTC day holds.</summary>
public sealed record DayCount(
    [property: JsonPropertyName("day")] string Day,
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("network")] string Network,
    [property: JsonPropertyName("kind")] string Kind,
    [property: JsonPropertyName("count")] long Count)
{
    /// <summary>Day, name, network, kind: the order both sources are compared in.</summary>
    public static IReadOnlyList<DayCount> Sorted(IEnumerable<DayCount> counts) =>
        counts.OrderBy(c => c.Day, StringComparer.Ordinal).ThenBy(c => c.Name, StringComparer.Ordinal)
            .ThenBy(c => c.Network, StringComparer.Ordinal).ThenBy(c => c.Kind, StringComparer.Ordinal).ToList();
}
