using System.Text.Json.Serialization;

namespace Brickfall.Services.Routes;

/// <summary>
/// The ad server's answer: a fill with its creative (a path on this server) and the impression's sandbox price, or a
/// no-fill with the reason.
/// </summary>
internal sealed record AdAnswer(
    [property: JsonPropertyName("fill")] bool Fill,
    [property: JsonPropertyName("error")] string Error,
    [property: JsonPropertyName("creative")] string? Creative,
    [property: JsonPropertyName("video_seconds")] double? VideoSeconds,
    [property: JsonPropertyName("soundtrack")] string? Soundtrack,
    [property: JsonPropertyName("revenue")] AdRevenue? Revenue);

