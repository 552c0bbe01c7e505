using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brickfall.Services.Experiments;

/// <summary>How experiments are written as JSON everywhere: the API, the simulator's file and the settings store.</summary>
public static class ExperimentJson
{
    public static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.Web)
    {
        PropertyNamingPolicy = JsonNamingPolicy.SnakeCaseLower,
        Converters = { new JsonStringEnumConverter(JsonNamingPolicy.SnakeCaseLower) },
        // An arm without data has no mean; it is written as NaN rather than failing the whole answer.
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    /// <summary>A definition read from <paramref name="json"/>, or null when it does not parse as one.</summary>
    public static ExperimentDefinition? ReadDefinition(string json)
    {
        try
        {
            return JsonSerializer.Deserialize<ExperimentDefinition>(json, Options);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    public static Experiment? ReadExperiment(string? json)
    {
        if (json is null) return null;
        try
        {
            return JsonSerializer.Deserialize<Experiment>(json, Options);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
