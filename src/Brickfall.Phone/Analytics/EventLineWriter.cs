using Brickfall.Runtime.Analytics;

namespace Brickfall.Phone.Analytics;

/// <summary>
/// Writes one event as one line of JSON (no newline) into a buffer it reuses, so that a report allocates nothing once
/// the buffer has grown to the size of the largest event. Not thread-safe: the recorder serializes its callers.
/// </summary>
internal sealed class EventLineWriter
{
    public const int MaxNameLength = 100;
    private const string CallPrefix = "report.";

    private readonly JsonLineBuffer _line = new();
    private readonly string _install;
    private readonly string _run;
    private readonly string _version;
    private readonly string _profile;

    public EventLineWriter(string install, string run, string version = "", string profile = EventFields.Profiles.Phone)
    {
        _install = install;
        _run = run;
        _version = version;
        _profile = profile;
    }

    /// <summary>The experiments the install is in ("name=variant;…"), added to every event's arguments; "" for none.</summary>
    public string Experiments { get; set; } = "";

    /// <summary>An event with named arguments.</summary>
    public ReadOnlySpan<byte> Write(in EventHeader header, string name, ReadOnlySpan<AnalyticsArg> args)
    {
        Begin(in header, name, "");
        _line.Byte((byte)'{');
        for (var i = 0; i < args.Length; i++)
        {
            if (i > 0) _line.Byte((byte)',');
            WriteArg(in args[i]);
        }
        if (Experiments.Length > 0)
        {
            if (args.Length > 0) _line.Byte((byte)',');
            WriteExperiments();
        }
        _line.Raw("}}"u8);
        return _line.Written;
    }

    /// <summary>
    /// A call that reached one of the phone's analytics classes: name "report.METHOD", arguments
    /// {"class": CLASS, "args": [...]} with the call's arguments as analytics.jsonl shows them.
    /// </summary>
    public ReadOnlySpan<byte> WriteCall(in EventHeader header, string className, string method, ReadOnlySpan<object?> callArgs)
    {
        Begin(in header, CallPrefix, method);
        _line.Raw("{\"class\":"u8);
        _line.String(className);
        _line.Raw(",\"args\":["u8);
        for (var i = 0; i < callArgs.Length; i++)
        {
            if (i > 0) _line.Byte((byte)',');
            WriteCallArg(callArgs[i]);
        }
        _line.Byte((byte)']');
        if (Experiments.Length > 0)
        {
            _line.Byte((byte)',');
            WriteExperiments();
        }
        _line.Raw("}}"u8);
        return _line.Written;
    }

    public static bool IsNameChar(char c) => char.IsAsciiLetterOrDigit(c) || c is '_' or '.' or ':' or '-';

    private void Begin(in EventHeader header, string name, string nameTail)
    {
        _line.Clear();
        _line.Raw("{\"id\":"u8);
        _line.Guid(header.Id);
        _line.Raw(",\"install\":"u8);
        _line.String(_install);
        _line.Raw(",\"seq\":"u8);
        _line.Long(header.Seq);
        _line.Raw(",\"session\":"u8);
        _line.String(header.Session);
        _line.Raw(",\"time\":\""u8);
        Span<byte> time = stackalloc byte[EventTimeFormat.Length];
        EventTimeFormat.Write(header.Time, time);
        _line.Raw(time);
        _line.Raw("\",\"name\":"u8);
        WriteName(name, nameTail);
        _line.Raw(",\"network\":"u8);
        _line.String(header.Network);
        _line.Raw(",\"kind\":"u8);
        _line.String(header.Kind);
        _line.Raw(",\"run\":"u8);
        _line.String(_run);
        _line.Raw(",\"version\":"u8);
        _line.String(_version);
        _line.Raw(",\"profile\":"u8);
        _line.String(_profile);
        _line.Raw(",\"args\":"u8);
    }

    // Names are 1 to 100 of [A-Za-z0-9_.:-]; anything else becomes "_" so that the collector never refuses a batch
    // over a name the phone was handed.
    private void WriteName(string name, string tail)
    {
        var length = Math.Clamp(name.Length + tail.Length, 1, MaxNameLength);
        Span<char> text = stackalloc char[length];
        for (var i = 0; i < length; i++)
        {
            var c = i < name.Length ? name[i] : i - name.Length < tail.Length ? tail[i - name.Length] : '_';
            text[i] = IsNameChar(c) ? c : '_';
        }
        _line.String(text);
    }

    private void WriteExperiments()
    {
        _line.String(Brickfall.Runtime.Analytics.EventArgSpecs.Experiments.Name);
        _line.Byte((byte)':');
        _line.String(Experiments);
    }

    private void WriteArg(in AnalyticsArg arg)
    {
        _line.String(arg.Key);
        _line.Byte((byte)':');
        switch (arg.Kind)
        {
            case AnalyticsArg.ValueKind.Text: _line.String(arg.Text); break;
            case AnalyticsArg.ValueKind.Integer: _line.Long(arg.Integer); break;
            case AnalyticsArg.ValueKind.Number: _line.Double(arg.Number); break;
            case AnalyticsArg.ValueKind.Boolean: _line.Raw(arg.Integer != 0 ? "true"u8 : "false"u8); break;
            default: _line.Raw("null"u8); break;
        }
    }

    // As analytics.jsonl shows them: the phone's own objects by their class name, anything unknown by its text.
    private void WriteCallArg(object? arg)
    {
        switch (arg)
        {
            case null: _line.Raw("null"u8); break;
            case string s: _line.String(s); break;
            case bool b: _line.Raw(b ? "true"u8 : "false"u8); break;
            case int i: _line.Long(i); break;
            case long l: _line.Long(l); break;
            case double d: _line.Double(d); break;
            case float f: _line.Double(f); break;
            case EmulatedJavaObject o: _line.String(o.ClassName); break;
            default: _line.String(arg.ToString()); break;
        }
    }
}
