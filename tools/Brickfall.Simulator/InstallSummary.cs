using System.Text.Json.Serialization;

namespace Brickfall.Simulator;

/// <summary>What the store holds of one install: its events, its highest sequence number and the numbers missing below it.</summary>
public sealed record InstallSummary(
    [property: JsonPropertyName("install")] string Install,
    [property: JsonPropertyName("events")] long Events,
    [property: JsonPropertyName("max_seq")] long MaxSeq,
    [property: JsonPropertyName("missing")] long Missing);
