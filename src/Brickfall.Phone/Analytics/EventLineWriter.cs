using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Brickfall.Phone.Analytics;

/// <summary>
/// Writes one event as one line of JSON (no newline) into a buffer it reuses, so that a report allocates nothing once
/// the buffer has grown to the size of the largest event. Not thread-safe: the recorder serializes its callers.
/// </summary>
internal sealed class EventLineWriter
{
    public const int MaxNameLength = 100;

    private static readonly JsonEncodedText IdField = JsonEncodedText.Encode("id");
    private static readonly JsonEncodedText InstallField = JsonEncodedText.Encode("install");
    private static readonly JsonEncodedText SeqField = JsonEncodedText.Encode("seq");
    private static readonly JsonEncodedText SessionField = JsonEncodedText.Encode("session");
    private static readonly JsonEncodedText TimeField = JsonEncodedText.Encode("time");
    private static readonly JsonEncodedText NameField = JsonEncodedText.Encode("name");
    private static readonly JsonEncodedText NetworkField = JsonEncodedText.Encode("network");
    private static readonly JsonEncodedText KindField = JsonEncodedText.Encode("kind");
    private static readonly JsonEncodedText RunField = JsonEncodedText.Encode("run");
    private static readonly JsonEncodedText ArgsField = JsonEncodedText.Encode("args");
    private static readonly JsonEncodedText ClassField = JsonEncodedText.Encode("class");
    private const string CallPrefix = "report.";

    private readonly ArrayBufferWriter<byte> _buffer = new(1024);
    private readonly Utf8JsonWriter _json;
    private readonly string _install;
    private readonly string _run;

    public EventLineWriter(string install, string run)
    {
        _install = install;
        _run = run;
        // The lines go to our collector, not into web pages: no need to escape "+", quotes or non-ASCII text.
        _json = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, SkipValidation = true });
    }

    /// <summary>An event with named arguments.</summary>
    public ReadOnlySpan<byte> Write(in EventHeader header, string name, ReadOnlySpan<AnalyticsArg> args)
    {
        Begin(in header, name, "");
        _json.WriteStartObject(ArgsField);
        foreach (var arg in args) WriteArg(in arg);
        _json.WriteEndObject();
        return End();
    }

    /// <summary>
    /// A call that reached one of the phone's analytics classes: name "report.METHOD", arguments
    /// {"class": CLASS, "args": [...]} with the call's arguments as analytics.jsonl shows them.
    /// </summary>
    public ReadOnlySpan<byte> WriteCall(in EventHeader header, string className, string method, ReadOnlySpan<object?> callArgs)
    {
        Begin(in header, CallPrefix, method);
        _json.WriteStartObject(ArgsField);
        _json.WriteString(ClassField, className);
        _json.WriteStartArray(ArgsField);
        foreach (var arg in callArgs) WriteCallArg(arg);
        _json.WriteEndArray();
        _json.WriteEndObject();
        return End();
    }

    private void Begin(in EventHeader header, string name, string nameTail)
    {
        _buffer.ResetWrittenCount();
        _json.Reset(_buffer);
        _json.WriteStartObject();
        _json.WriteString(IdField, header.Id);
        _json.WriteString(InstallField, _install);
        _json.WriteNumber(SeqField, header.Seq);
        _json.WriteString(SessionField, header.Session);
        Span<byte> time = stackalloc byte[EventTimeFormat.Length];
        EventTimeFormat.Write(header.Time, time);
        _json.WriteString(TimeField, time);
        WriteName(name, nameTail);
        _json.WriteString(NetworkField, header.Network);
        _json.WriteString(KindField, header.Kind);
        _json.WriteString(RunField, _run);
    }

    private ReadOnlySpan<byte> End()
    {
        _json.WriteEndObject();
        _json.Flush();
        return _buffer.WrittenSpan;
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
        _json.WriteString(NameField, text);
    }

    public static bool IsNameChar(char c) => char.IsAsciiLetterOrDigit(c) || c is '_' or '.' or ':' or '-';

    private void WriteArg(in AnalyticsArg arg)
    {
        _json.WritePropertyName(arg.Key);
        switch (arg.Kind)
        {
            case AnalyticsArg.ValueKind.Text: _json.WriteStringValue(arg.Text); break;
            case AnalyticsArg.ValueKind.Integer: _json.WriteNumberValue(arg.Integer); break;
            case AnalyticsArg.ValueKind.Number: WriteNumber(arg.Number); break;
            case AnalyticsArg.ValueKind.Boolean: _json.WriteBooleanValue(arg.Integer != 0); break;
            default: _json.WriteNullValue(); break;
        }
    }

    // As analytics.jsonl shows them: the phone's own objects by their class name, anything unknown by its text.
    private void WriteCallArg(object? arg)
    {
        switch (arg)
        {
            case null: _json.WriteNullValue(); break;
            case string s: _json.WriteStringValue(s); break;
            case bool b: _json.WriteBooleanValue(b); break;
            case int i: _json.WriteNumberValue(i); break;
            case long l: _json.WriteNumberValue(l); break;
            case double d: WriteNumber(d); break;
            case float f: WriteNumber(f); break;
            case EmulatedJavaObject o: _json.WriteStringValue(o.ClassName); break;
            default: _json.WriteStringValue(arg.ToString()); break;
        }
    }

    // JSON has no NaN or infinity.
    private void WriteNumber(double value)
    {
        if (double.IsFinite(value)) _json.WriteNumberValue(value);
        else _json.WriteNullValue();
    }
}
