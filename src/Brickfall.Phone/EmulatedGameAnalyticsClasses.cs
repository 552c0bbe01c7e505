using Brickfall.Phone.Analytics;

namespace Brickfall.Phone;

/// <summary>
/// The analytics SDK's game agent: start-up ("setScenarioType", "init"), the session calls ("onResume", "onPause"),
/// events ("onEvent") and level reports ("startLevel", "finishLevel", "failLevel"), each written to analytics.jsonl and
/// made an event. The session calls also drive the session of the phone's analytics. "onEventObject"(activity, name,
/// map) is the game's own named event with arguments; it goes to the events only.
/// </summary>
internal sealed class EmulatedGameAgentClass() : EmulatedJavaClass("com.umeng.analytics.game.UMGameAgent")
{
    public override bool TryCallStatic(string method, object?[] args, out object? result)
    {
        result = null;
        switch (method, args)
        {
            case ("onEventObject", [EmulatedJavaObject, string name, IReadOnlyDictionary<string, object?> values]):
                NamedEvent.Report(name, values);
                return true;
            case ("onPause", [EmulatedJavaObject]):
                DeviceAnalytics.AppPaused();
                break;
            case ("onResume", [EmulatedJavaObject]):
                DeviceAnalytics.AppResumed();
                break;
            case ("setScenarioType", [EmulatedJavaObject, _]):
            case ("init", [EmulatedJavaObject]):
            case ("startLevel" or "finishLevel" or "failLevel", [string]):
                break;
            case ("onEvent", [EmulatedJavaObject, string key]):
                EmulatedPhone.RecordAnalyticsEvent(key, null);
                break;
            case ("onEvent", [EmulatedJavaObject, string key, var value]) when value is null or string:
                EmulatedPhone.RecordAnalyticsEvent(key, (string?)value);
                break;
            default:
                return false;
        }
        AnalyticsCall.Record(ClassName, method, args);
        return true;
    }
}

/// <summary>The analytics SDK's configuration class: "init"(activity, device type, push secret).</summary>
internal sealed class EmulatedAnalyticsConfigureClass() : EmulatedJavaClass("com.umeng.commonsdk.UMConfigure")
{
    public override bool TryCallStatic(string method, object?[] args, out object? result)
    {
        result = null;
        if (method != "init" || args is not [EmulatedJavaObject, int, _]) return false;
        AnalyticsCall.Record(ClassName, method, args);
        return true;
    }
}

/// <summary>The scenario types of the analytics agent; only the game scenario is used.</summary>
internal sealed class EmulatedScenarioTypeClass() : EmulatedJavaClass("com.umeng.analytics.MobclickAgent$EScenarioType")
{
    private static readonly EmulatedGameScenario Game = new();

    public override bool TryGetStatic(string field, out object? value)
    {
        value = field == "E_UM_GAME" ? Game : null;
        if (value is not null) AnalyticsCall.Record(ClassName, field, []);
        return value is not null;
    }

    private sealed class EmulatedGameScenario() : EmulatedJavaObject("com.umeng.analytics.MobclickAgent$EScenarioType");
}
