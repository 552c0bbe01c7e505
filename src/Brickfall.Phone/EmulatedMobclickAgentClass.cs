/*
 * Accepts onEvent in two argument shapes and records each match twice, in the phone's event list
 * and through AnalyticsCall.
 */
using Brickfall.Phone.Analytics;

namespace Brickfall.Phone;

/// <summary>The analytics agent: static "onEvent"(activity, key) and "onEvent"(activity, key, value) are recorded.</summary>
internal sealed class EmulatedMobclickAgentClass() : EmulatedJavaClass("com.umeng.analytics.MobclickAgent")
{
    public override bool TryCallStatic(string method, object?[] args, out object? result)
    {
        result = null;
        if (method != "onEvent") return false;
        switch (args)
        {
            case [EmulatedJavaObject, string key]:
                EmulatedPhone.RecordAnalyticsEvent(key, null);
                break;
            // The type test keeps the cast below from throwing: an int value such as 5 falls to
            // default, so nothing is recorded.
            case [EmulatedJavaObject, string key, var value] when value is null or string:
                EmulatedPhone.RecordAnalyticsEvent(key, (string?)value);
                break;
            default:
                return false;
        }
        AnalyticsCall.Record(ClassName, method, args);
        return true;
    }
}
