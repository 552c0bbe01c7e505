using System.Globalization;
using System.Text.Json;

namespace Brickfall.Services.Analytics;

/// <summary>
/// The one argument of an event that the console counts by: the floor a game reached, how a continue was paid, the
/// promoted game of a promotion step ("" for a session's end, which brings its length instead; an impression's
/// network and kind as "network/kind", which brings what it paid in micros). Read once, as the event is stored, into
/// the "arg_counts" table, so the console never parses the events' JSON again.
/// </summary>
internal readonly record struct EventArgument(string Arg, double Length)
{
    public static readonly string[] Names = ["floor_reached", "continue", "session_end", "promo_shown", "store_page", "install", "promo_collected", "ad_impression"];

    public static EventArgument? Of(AnalyticsEvent e)
    {
        if (Array.IndexOf(Names, e.Name) < 0) return null;
        if (e.Name == "ad_impression") return new EventArgument(e.Network + "/" + e.Kind, e.ValueMicros ?? 0);
        try
        {
            using var doc = JsonDocument.Parse(e.Args);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return new EventArgument("", 0);
            return e.Name switch
            {
                "floor_reached" => new EventArgument(Text(root, "floor"), 0),
                "continue" => new EventArgument(Text(root, "paid"), 0),
                "session_end" => new EventArgument("", root.TryGetProperty("length_s", out var l) && l.TryGetDouble(out var s) && double.IsFinite(s) ? s : 0),
                _ => new EventArgument(Text(root, "game") is { Length: > 0 } game ? game : Text(root, "package"), 0),
            };
        }
        catch (JsonException)
        {
            return new EventArgument("", 0);
        }
    }

    // As the JSON ->> operator reads it: a string without its quotes, a number as written.
    private static string Text(JsonElement root, string name) =>
        !root.TryGetProperty(name, out var value) ? "" : value.ValueKind switch
        {
            JsonValueKind.String => value.GetString() ?? "",
            JsonValueKind.Number => value.GetRawText(),
            JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
            _ => "",
        };
}
