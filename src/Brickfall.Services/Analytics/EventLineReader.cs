using System.Globalization;
using System.Text.Json;
using Brickfall.Runtime.Analytics;

namespace Brickfall.Services.Analytics;

/// <summary>
/// Reads an NDJSON batch: one event object per line, every field checked for presence, type and size. Blank lines
/// are skipped (a final newline is usual); any other line that is not a valid event makes the whole batch bad.
/// Unknown fields are ignored so that newer senders can add some. An event whose time is before 2020 or more than a
/// day ahead of <c>now</c> is kept and flagged.
/// </summary>
public static class EventLineReader
{
    public static BatchParse Read(ReadOnlySpan<byte> body, DateTime now)
    {
        var events = new List<AnalyticsEvent>();
        var lineNumber = 0;
        while (body.Length > 0 || lineNumber == 0)
        {
            lineNumber++;
            var end = body.IndexOf((byte)'\n');
            var line = end < 0 ? body : body[..end];
            body = end < 0 ? [] : body[(end + 1)..];
            if (line.Length > 0 && line[^1] == '\r') line = line[..^1];
            if (line.Length > BatchLimits.MaxEventBytes) return BatchParse.Bad(lineNumber, $"event over {BatchLimits.MaxEventBytes} bytes");
            if (IsBlank(line)) continue;
            var error = TryRead(line, now, out var e);
            if (error is not null) return BatchParse.Bad(lineNumber, error);
            events.Add(e!);
        }
        return events.Count == 0 ? BatchParse.Bad(1, "no events in the batch") : new BatchParse(events, 0, null);
    }

    private static bool IsBlank(ReadOnlySpan<byte> line)
    {
        foreach (var b in line)
            if (b is not ((byte)' ' or (byte)'\t')) return false;
        return true;
    }

    private static string? TryRead(ReadOnlySpan<byte> line, DateTime now, out AnalyticsEvent? result)
    {
        result = null;
        if (!System.Text.Unicode.Utf8.IsValid(line)) return "not valid UTF-8";
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(line.ToArray(), new JsonDocumentOptions { MaxDepth = 32 });
        }
        catch (JsonException)
        {
            return "not a JSON object";
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return "not a JSON object";

            if (Text(root, "id", required: true, out var idText) is { } e1) return e1;
            if (!Guid.TryParseExact(idText, "D", out var id) || id.Version != 7) return "id is not a version-7 UUID";
            if (Text(root, "install", required: true, out var install) is { } e2) return e2;
            if (install.Length > 0 && !Guid.TryParseExact(install, "D", out _)) return "install is neither empty nor a UUID";
            if (Text(root, "session", required: false, out var session) is { } e3) return e3;
            if (session.Length > 0 && !Guid.TryParseExact(session, "D", out _)) return "session is neither empty nor a UUID";
            if (Sequence(root, out var seq) is { } e4) return e4;
            if (Text(root, "time", required: true, out var timeText) is { } e5) return e5;
            if (!TryParseTime(timeText, out var time)) return "time is not an ISO-8601 UTC time";
            if (Text(root, "name", required: true, out var name) is { } e6) return e6;
            if (!IsName(name)) return "name must be 1-100 letters, digits or _ . : -";
            if (Text(root, "network", required: false, out var network) is { } e7) return e7;
            if (network.Length > 0 && !IsName(network)) return "network must be empty or 1-100 letters, digits or _ . : -";
            if (Text(root, "kind", required: false, out var kind) is { } e8) return e8;
            if (!BatchLimits.Kinds.Contains(kind)) return "kind must be empty, banner, interstitial or video";
            if (Text(root, "run", required: false, out var run) is { } e9) return e9;
            if (run.Length > BatchLimits.MaxRunLength) return $"run over {BatchLimits.MaxRunLength} characters";
            if (Text(root, EventFields.Version, required: false, out var version) is { } e10) return e10;
            if (version.Length > BatchLimits.MaxVersionLength) return $"version over {BatchLimits.MaxVersionLength} characters";
            if (Text(root, EventFields.Profile, required: false, out var profile) is { } e11) return e11;
            if (!BatchLimits.Profiles.Contains(profile)) return "profile must be empty, phone or desktop";
            string args;
            if (!root.TryGetProperty("args", out var argsElement) || argsElement.ValueKind == JsonValueKind.Null) args = "{}";
            else if (argsElement.ValueKind != JsonValueKind.Object) return "args is not an object";
            else if (TextProblems.InTree(argsElement, "args") is { } argsProblem) return argsProblem;
            else args = argsElement.GetRawText();

            var flagged = time < BatchLimits.EarliestPlausible || time > now + BatchLimits.FutureTolerance;
            result = new AnalyticsEvent(id, install, seq, session, time, name, network, kind, run, args, flagged, version, profile);
            return null;
        }
    }

    private static string? Text(JsonElement root, string field, bool required, out string value)
    {
        value = "";
        if (!root.TryGetProperty(field, out var element)) return required ? $"{field} is missing" : null;
        if (element.ValueKind != JsonValueKind.String) return $"{field} is not a string";
        if (TextProblems.Of(element, field, out value) is { } problem) return problem;
        return null;
    }

    private static string? Sequence(JsonElement root, out long? seq)
    {
        seq = null;
        if (!root.TryGetProperty("seq", out var element) || element.ValueKind == JsonValueKind.Null) return null;
        if (element.ValueKind != JsonValueKind.Number || !element.TryGetInt64(out var value)) return "seq is not an integer";
        if (value < 1) return "seq must be 1 or more";
        seq = value;
        return null;
    }

    /// <summary>"2026-12-25T03:44:28.123Z" and the like: a date, a time and an explicit UTC mark or offset.</summary>
    public static bool TryParseTime(string text, out DateTime utc)
    {
        utc = default;
        if (text.Length is < 20 or > 40 || text[10] != 'T') return false;
        if (!DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var parsed)) return false;
        if (!(text.EndsWith('Z') || text[^6] is '+' or '-')) return false;
        utc = parsed.UtcDateTime;
        return true;
    }

    private static bool IsName(string name)
    {
        if (name.Length is 0 or > BatchLimits.MaxNameLength) return false;
        foreach (var c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '.' or ':' or '-')) return false;
        return true;
    }
}
