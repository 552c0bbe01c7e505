using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brickfall.Promo;

public sealed partial class SelfAd
{
    /// <summary>The catalogue document. Other members are ignored.</summary>
    public sealed class JsonSelfAd
    {
        [JsonPropertyName("show")] public string? show;
        [JsonPropertyName("icon")] public List<string>? icon;
        [JsonPropertyName("app")] public List<JsonSelfAdJsonApp>? app;
    }

    /// <summary>One app entry of the catalogue document.</summary>
    public sealed class JsonSelfAdJsonApp
    {
        [JsonPropertyName("portrait_pic")] public List<string>? portrait_pic;
        [JsonPropertyName("lanscape_pic")] public List<string>? lanscape_pic;
        [JsonPropertyName("url")] public string? url;
        [JsonPropertyName("priority")] public int priority;
        [JsonPropertyName("id")] public string? id;
        [JsonPropertyName("title")] public string? title;
        [JsonPropertyName("desc")] public string? desc;
        [JsonPropertyName("reward")] public int reward;
    }

    private static readonly JsonSerializerOptions CatalogueJson = new() { IncludeFields = true };

    /// <summary>The document, or null for text that is not a catalogue (bad JSON, wrong member types, the literal null).</summary>
    private static JsonSelfAd? ReadDocument(string content)
    {
        try
        {
            return JsonSerializer.Deserialize<JsonSelfAd>(content, CatalogueJson);
        }
        catch (JsonException e)
        {
            Brickfall.Runtime.Debug.LogWarning("SelfAd catalogue is not readable: " + e.Message);
            return null;
        }
    }
}
