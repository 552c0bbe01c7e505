using System.Globalization;
using System.Text.Json;
using Brickfall.Runtime.Analytics;

namespace Brickfall.Services.Analytics;

/// <summary>
/// The one argument of an event that the console counts by: the floor a game reached, how a continue was paid, the
/// promoted game of a promotion step ("" for a session's end, which brings its length instead; an impression's
/// network and kind as "network/kind", which brings what it paid in micros). Read once, as the event is stored, into
/// the "arg_counts" table, so the console never parses the events' JSON again.
/// </summary>
internal readonly record struct EventArgument(string Arg, double Length)
{
    public static readonly string[] Names =
    [
        AnalyticsEvents.FloorReached.Name, AnalyticsEvents.Continue.Name, AnalyticsEvents.SessionEnd.Name, AnalyticsEvents.PromoShown.Name,
        AnalyticsEvents.StorePage.Name, AnalyticsEvents.Install.Name, AnalyticsEvents.PromoCollected.Name, AnalyticsEvents.AdImpression.Name,
        AnalyticsEvents.GameStart.Name,
        AnalyticsEvents.SimModel.Name,
    ];

    public static EventArgument? Of(AnalyticsEvent e)
    {
        if (Array.IndexOf(Names, e.Name) < 0) return null;
        if (e.Name == AnalyticsEvents.AdImpression.Name) return new EventArgument(e.Network + "/" + e.Kind, e.ValueMicros ?? 0);
        try
        {
            using var doc = JsonDocument.Parse(e.Args);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return new EventArgument("", 0);
            if (e.Name == AnalyticsEvents.FloorReached.Name) return new EventArgument(Text(root, EventArgSpecs.Floor.Name), 0);
            if (e.Name == AnalyticsEvents.Continue.Name) return new EventArgument(Text(root, EventArgSpecs.Paid.Name), 0);
            if (e.Name == AnalyticsEvents.GameStart.Name) return new EventArgument(Text(root, EventArgSpecs.Resumed.Name), 0);
            if (e.Name == AnalyticsEvents.SimModel.Name) return new EventArgument(Text(root, EventArgSpecs.Parameter.Name), 0);
            if (e.Name == AnalyticsEvents.SessionEnd.Name)
                return new EventArgument("", root.TryGetProperty(EventArgSpecs.LengthSeconds.Name, out var l) && l.TryGetDouble(out var s) && double.IsFinite(s) ? s : 0);
            var app = Text(root, EventArgSpecs.Game.Name) is { Length: > 0 } game ? game : Text(root, EventArgSpecs.Package.Name);
            return new EventArgument(app + PromotionStep.Separator + SourceOf(e.Name, root), 0);
        }
        catch (JsonException)
        {
            return new EventArgument("", 0);
        }
    }

    /// <summary>
    /// Where a promotion step came from: a shown promotion says so (those sent before it did were the More list's), a
    /// store page and an install by their referrer, a collected reward is the More list's.
    /// </summary>
    private static string SourceOf(string name, JsonElement root)
    {
        if (name == AnalyticsEvents.PromoShown.Name) return Text(root, EventArgSpecs.Source.Name) is { Length: > 0 } s ? s : PromotionSources.MoreList;
        if (name == AnalyticsEvents.PromoCollected.Name) return PromotionSources.MoreList;
        return PromotionSources.Of(Text(root, EventArgSpecs.Referrer.Name));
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
