namespace Brickfall.Phone.Analytics;

/// <summary>
/// One named argument of an analytics event: a string, a whole number, a number, a boolean or null. A value type, so
/// a report's arguments live on the caller's stack.
/// </summary>
public readonly struct AnalyticsArg
{
    internal enum ValueKind : byte { Null, Text, Integer, Number, Boolean }

    public AnalyticsArg(string key, string? value)
    {
        Key = key;
        Text = value;
        Kind = value is null ? ValueKind.Null : ValueKind.Text;
    }

    public AnalyticsArg(string key, long value)
    {
        Key = key;
        Integer = value;
        Kind = ValueKind.Integer;
    }

    public AnalyticsArg(string key, double value)
    {
        Key = key;
        Number = value;
        Kind = ValueKind.Number;
    }

    public AnalyticsArg(string key, bool value)
    {
        Key = key;
        Integer = value ? 1 : 0;
        Kind = ValueKind.Boolean;
    }

    public string Key { get; }
    internal ValueKind Kind { get; }
    internal string? Text { get; }
    internal long Integer { get; }
    internal double Number { get; }

    /// <summary>An argument from a loosely typed value (a map handed over the Java bridge); other types become their text.</summary>
    public static AnalyticsArg From(string key, object? value) => value switch
    {
        null => new AnalyticsArg(key, (string?)null),
        string s => new AnalyticsArg(key, s),
        bool b => new AnalyticsArg(key, b),
        int i => new AnalyticsArg(key, i),
        long l => new AnalyticsArg(key, l),
        double d => new AnalyticsArg(key, d),
        float f => new AnalyticsArg(key, f),
        _ => new AnalyticsArg(key, value.ToString()),
    };
}
