namespace Brickfall.Phone.Analytics;

/// <summary>What the phone's analytics classes do with each call they accept: a line in analytics.jsonl and an event.</summary>
internal static class AnalyticsCall
{
    public static void Record(string className, string method, object?[] args)
    {
        AnalyticsLog.Append(className, method, args);
        DeviceAnalytics.ReportCall(className, method, args);
    }
}
