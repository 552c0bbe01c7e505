using System.Globalization;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Brickfall.Simulator;

/// <summary>
/// The simulated players' habits as numbers (player-model.json, built in; docs/simulator.md explains them): the
/// chance of coming back, of another session the same day, and a session's length, each moved by what the player's
/// last sessions held; and the chance of tapping an ad, per network and kind. Every number carries its reason.
/// </summary>
public sealed class PlayerModel
{
    public const string FileName = "player-model.json";

    [JsonPropertyName("about")] public string About { get; init; } = "";
    [JsonPropertyName("parameters")] public Dictionary<string, ModelParameter> Parameters { get; init; } = new();
    [JsonPropertyName("clicks")] public ClickModel Clicks { get; init; } = new();

    /// <summary>The ad tap chances and their reason.</summary>
    public sealed class ClickModel
    {
        [JsonPropertyName("why")] public string Why { get; init; } = "";
        [JsonPropertyName("chances")] public Dictionary<string, double> Chances { get; init; } = new();
    }

    private static readonly Lazy<PlayerModel> BuiltIn = new(() =>
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(FileName)
            ?? throw new InvalidOperationException($"{FileName} is not built into the simulator");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd(), FileName);
    });

    /// <summary>The model as the simulator ships it.</summary>
    public static PlayerModel Default => BuiltIn.Value;

    /// <summary>A copy with one parameter changed, for runs and tests that try another value.</summary>
    public PlayerModel With(string name, double value)
    {
        var parameters = new Dictionary<string, ModelParameter>(Parameters, StringComparer.Ordinal)
        {
            [name] = Parameters.TryGetValue(name, out var p) ? p with { Value = value } : throw new ArgumentException($"the model has no '{name}'", nameof(name)),
        };
        return new PlayerModel { About = About, Parameters = parameters, Clicks = Clicks };
    }

    public static PlayerModel Load(string path)
    {
        try
        {
            return Parse(File.ReadAllText(path), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SimulationException($"cannot read the player model {path}: {e.Message}");
        }
    }

    /// <summary>Reads the model; throws <see cref="SimulationException"/> naming what is missing or wrong.</summary>
    public static PlayerModel Parse(string json, string source)
    {
        PlayerModel? model;
        try
        {
            model = JsonSerializer.Deserialize<PlayerModel>(json);
        }
        catch (JsonException e)
        {
            throw new SimulationException($"{source} is not a player model: {e.Message}");
        }
        if (model is null) throw new SimulationException($"{source} is empty");
        var missing = RequiredNames.Where(n => !model.Parameters.ContainsKey(n)).ToList();
        if (missing.Count > 0) throw new SimulationException($"{source} lacks {string.Join(", ", missing)}");
        var clicks = string.Join(",", model.Clicks.Chances.Select(c => string.Create(CultureInfo.InvariantCulture, $"{c.Key}={c.Value}")));
        if (Gameplay.AdClickChances.Parse(clicks, out var problem) is null) throw new SimulationException($"{source}: clicks: {problem}");
        return model;
    }

    private static readonly string[] RequiredNames =
    [
        "return_day_one", "return_falloff_power", "return_per_full_ad", "return_loss_at_end", "return_per_ten_floors",
        "return_floors_counted", "return_per_reward", "another_session_chance", "another_session_loss_at_end",
        "another_session_per_full_ad", "max_sessions_per_day", "length_per_full_ad", "length_per_reward", "length_loss_at_end",
        "length_factor_min", "length_factor_max", "first_session_from_hour", "first_session_until_hour", "last_session_ends_hour",
        "gap_minutes_min", "gap_minutes_max",
    ];

    public double this[string name] => Parameters[name].Value;

    /// <summary>The ad tap chances as the game's --ad-clicks takes them, in a fixed order.</summary>
    public string ClicksArgument => string.Join(",", Clicks.Chances.OrderBy(c => c.Key, StringComparer.Ordinal)
        .Select(c => string.Create(CultureInfo.InvariantCulture, $"{c.Key}={c.Value:R}")));

    /// <summary>Every number of the model as name=value, in name order: what a console shows beside a run's figures.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Summary() =>
        Parameters.OrderBy(p => p.Key, StringComparer.Ordinal)
            .Select(p => KeyValuePair.Create(p.Key, p.Value.Value.ToString("R", CultureInfo.InvariantCulture)))
            .Append(KeyValuePair.Create("clicks", ClicksArgument)).ToList();

    /// <summary>Eight hex digits of the model's numbers: two runs with the same fingerprint played the same model.</summary>
    public string Fingerprint => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(
        string.Join(";", Summary().Select(p => p.Key + "=" + p.Value)))))[..8];
}
