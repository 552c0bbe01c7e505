using System.Buffers;

namespace Brickfall.Phone.Analytics;

/// <summary>A named event whose arguments came over the Java bridge as a map.</summary>
internal static class NamedEvent
{
    public static void Report(string name, IReadOnlyDictionary<string, object?> values)
    {
        var args = ArrayPool<AnalyticsArg>.Shared.Rent(values.Count);
        try
        {
            var n = 0;
            foreach (var (key, value) in values) args[n++] = AnalyticsArg.From(key, value);
            DeviceAnalytics.Report(name, args.AsSpan(0, n));
        }
        finally
        {
            ArrayPool<AnalyticsArg>.Shared.Return(args, clearArray: true);
        }
    }
}
