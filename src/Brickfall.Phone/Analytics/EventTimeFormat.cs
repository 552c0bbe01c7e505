namespace Brickfall.Phone.Analytics;

/// <summary>An event's time as ISO-8601 UTC with milliseconds ("2026-12-25T03:44:28.123Z"), written without allocating.</summary>
internal static class EventTimeFormat
{
    public const int Length = 24;

    public static void Write(DateTimeOffset time, Span<byte> into)
    {
        var utc = time.UtcDateTime;
        var (year, month, day) = utc;
        int hour = utc.Hour, minute = utc.Minute, second = utc.Second, millisecond = utc.Millisecond;
        Digits(into[..4], year);
        into[4] = (byte)'-';
        Digits(into.Slice(5, 2), month);
        into[7] = (byte)'-';
        Digits(into.Slice(8, 2), day);
        into[10] = (byte)'T';
        Digits(into.Slice(11, 2), hour);
        into[13] = (byte)':';
        Digits(into.Slice(14, 2), minute);
        into[16] = (byte)':';
        Digits(into.Slice(17, 2), second);
        into[19] = (byte)'.';
        Digits(into.Slice(20, 3), millisecond);
        into[23] = (byte)'Z';
    }

    private static void Digits(Span<byte> into, int value)
    {
        for (var i = into.Length - 1; i >= 0; i--)
        {
            into[i] = (byte)('0' + value % 10);
            value /= 10;
        }
    }
}
