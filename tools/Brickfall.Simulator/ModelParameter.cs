using System.Text.Json.Serialization;

namespace Brickfall.Simulator;

/// <summary>One number of the player model and the reason it has the value it has.</summary>
public sealed record ModelParameter(
    [property: JsonPropertyName("value")] double Value,
    [property: JsonPropertyName("why")] string Why);
