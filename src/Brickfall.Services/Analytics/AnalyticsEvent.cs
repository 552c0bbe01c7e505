using Brickfall.Runtime.Analytics;
namespace Brickfall.Services.Analytics;

/// <summary>
/// One stored event: who sent it (install, its sequence number, session), when by the sender's clock, what (name,
/// network, kind and the arguments as JSON text), the simulator run it belongs to, whether its time looked wrong, and
/// the game's version and profile ("phone" or "desktop"; "" when the sender did not say).
/// </summary>
public sealed record AnalyticsEvent(
    Guid Id,
    string Install,
    long? Seq,
    string Session,
    DateTime Time,
    string Name,
    string Network,
    string Kind,
    string Run,
    string Args,
    bool Flagged,
    string Version = "",
    string Profile = "")
{
    /// <summary>The UTC date of <see cref="Time"/>: the day the rollup counts the event under.</summary>
    public DateOnly Day => DateOnly.FromDateTime(Time);

    /// <summary>The floor a "floor_reached" or "game_over" event names in args.floor; null for other events or no usable number.</summary>
    public long? Floor => Name == AnalyticsEvents.FloorReached.Name || Name == AnalyticsEvents.GameOver.Name ? FloorOf(Args) : null;

    /// <summary>The game a "game_start", "floor_reached" or "game_over" event names in args.game_id; null for other events or none.</summary>
    public string? GameId => Name == AnalyticsEvents.GameStart.Name || Name == AnalyticsEvents.FloorReached.Name || Name == AnalyticsEvents.GameOver.Name
        ? GameIdOf(Args) : null;

    /// <summary>
    /// What an "ad_impression" paid, in micros of its currency (args.value_micros), or null for other events and for a
    /// missing, negative or absurd value. Every sandbox price is in USD; a currency other than USD counts as no price.
    /// </summary>
    public long? ValueMicros => Name == "ad_impression" ? MicrosOf(Args) : null;

    private static long? MicrosOf(string args)
    {
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(args);
            var root = doc.RootElement;
            if (root.ValueKind != System.Text.Json.JsonValueKind.Object) return null;
            if (root.TryGetProperty("currency", out var currency) && currency.ValueKind == System.Text.Json.JsonValueKind.String && currency.GetString() != "USD") return null;
            return root.TryGetProperty("value_micros", out var micros) && micros.TryGetInt64(out var value) && value is >= 0 and <= MaxImpressionMicros ? value : null;
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }

    /// <summary>No single impression pays more than $1,000; a larger value is a broken sender, not revenue.</summary>
    public const long MaxImpressionMicros = 1_000_000_000;

    private static string? GameIdOf(string args)
    {
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(args);
            return doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object && doc.RootElement.TryGetProperty(EventArgSpecs.GameId.Name, out var id)
                && id.ValueKind == System.Text.Json.JsonValueKind.String && id.GetString() is { Length: > 0 } text ? text : null;
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }

    private static long? FloorOf(string args)
    {
        try
        {
            using var doc = System.Text.Json.JsonDocument.Parse(args);
            return doc.RootElement.ValueKind == System.Text.Json.JsonValueKind.Object && doc.RootElement.TryGetProperty(EventArgSpecs.Floor.Name, out var floor)
                && floor.TryGetInt64(out var value) && value is >= 0 and <= 1_000_000 ? value : null;
        }
        catch (System.Text.Json.JsonException)
        {
            return null;
        }
    }
}
