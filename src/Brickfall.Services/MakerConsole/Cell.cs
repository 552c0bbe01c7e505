using System.Globalization;
using System.Numerics;

namespace Brickfall.Services.MakerConsole;

/// <summary>Reads one value of a result row the same way whichever engine produced it (their integer, decimal and date types differ).</summary>
internal static class Cell
{
    public static long Long(object? value) => value switch
    {
        null or DBNull => 0,
        long l => l,
        int i => i,
        BigInteger b => (long)b,
        decimal d => (long)d,
        double d => (long)d,
        _ => Convert.ToInt64(value, CultureInfo.InvariantCulture),
    };

    public static double? Double(object? value) => value switch
    {
        null or DBNull => null,
        double d => d,
        float f => f,
        decimal m => (double)m,
        BigInteger b => (double)b,
        _ => Convert.ToDouble(value, CultureInfo.InvariantCulture),
    };

    public static string Text(object? value) => value switch
    {
        null or DBNull => "",
        string s => s,
        _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "",
    };

    public static DateOnly Day(object? value) => value switch
    {
        DateOnly d => d,
        DateTime t => DateOnly.FromDateTime(t),
        DateTimeOffset o => DateOnly.FromDateTime(o.UtcDateTime),
        string s => DateOnly.Parse(s, CultureInfo.InvariantCulture),
        _ => throw new InvalidCastException($"not a day: {value?.GetType().Name}"),
    };
}
