using System.Text.Json;

namespace Brickfall.Services.Analytics;

/// <summary>
/// Text no store can keep as it is: a lone surrogate (an escape such as "\ud800" that is half of a character; JSON
/// lets it through, UTF-8 and the stores do not) and the NUL character (PostgreSQL refuses it in text and JSON, DuckDB
/// cuts the text at it). Each is named, so the batch is refused with a reason rather than failing in the store.
/// </summary>
internal static class TextProblems
{
    /// <summary>The string of <paramref name="element"/>, or why it cannot be kept.</summary>
    public static string? Of(JsonElement element, string field, out string value)
    {
        value = "";
        try
        {
            value = element.GetString() ?? "";
        }
        catch (InvalidOperationException)
        {
            return $"{field} holds a lone surrogate (half of a character)";
        }
        return value.Contains('\0') ? $"{field} holds a NUL character" : null;
    }

    /// <summary>The first string, or member name, anywhere in <paramref name="element"/> that cannot be kept.</summary>
    public static string? InTree(JsonElement element, string field)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                return Of(element, field, out _);
            case JsonValueKind.Object:
                foreach (var member in element.EnumerateObject())
                {
                    if (NameProblem(member, field) is { } name) return name;
                    if (InTree(member.Value, field) is { } inner) return inner;
                }
                return null;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                    if (InTree(item, field) is { } inner) return inner;
                return null;
            default:
                return null;
        }
    }

    private static string? NameProblem(JsonProperty member, string field)
    {
        string name;
        try
        {
            name = member.Name;
        }
        catch (InvalidOperationException)
        {
            return $"a member name in {field} holds a lone surrogate (half of a character)";
        }
        return name.Contains('\0') ? $"a member name in {field} holds a NUL character" : null;
    }
}
