using System.Text.Json.Serialization;

namespace Brickfall.Services.Routes;

/// <summary>What a paid-impression callback hands the app: value in micros, ISO 4217 currency, precision.</summary>
internal sealed record AdRevenue(
    [property: JsonPropertyName("value_micros")] long ValueMicros,
    [property: JsonPropertyName("currency")] string Currency,
    [property: JsonPropertyName("precision")] string Precision);
