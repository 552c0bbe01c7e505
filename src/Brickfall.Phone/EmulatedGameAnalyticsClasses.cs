namespace Brickfall.Phone;

/// <summary>
/// The analytics SDK's game agent: start-up ("setScenarioType", "init"), the session calls ("onResume", "onPause")
/// accepted silently, and "onEvent" recorded like the plain agent's.
/// </summary>
internal sealed class EmulatedGameAgentClass() : EmulatedJavaClass("com.umeng.analytics.game.UMGameAgent")
{
    public override bool TryCallStatic(string method, object?[] args, out object? result)
    {
        result = null;
        switch (method, args)
        {
            case ("setScenarioType", [EmulatedJavaObject, _]):
            case ("init" or "onResume" or "onPause", [EmulatedJavaObject]):
                return true;
            case ("onEvent", [EmulatedJavaObject, string key]):
                EmulatedPhone.RecordAnalyticsEvent(key, null);
                return true;
            case ("onEvent", [EmulatedJavaObject, string key, var value]) when value is null or string:
                EmulatedPhone.RecordAnalyticsEvent(key, (string?)value);
                return true;
            default:
                return false;
        }
    }
}

/// <summary>The analytics SDK's configuration class: "init"(activity, device type, push secret) is accepted.</summary>
internal sealed class EmulatedAnalyticsConfigureClass() : EmulatedJavaClass("com.umeng.commonsdk.UMConfigure")
{
    public override bool TryCallStatic(string method, object?[] args, out object? result)
    {
        result = null;
        return method == "init" && args is [EmulatedJavaObject, int, _];
    }
}

/// <summary>The scenario types of the analytics agent; only the game scenario is used.</summary>
internal sealed class EmulatedScenarioTypeClass() : EmulatedJavaClass("com.umeng.analytics.MobclickAgent$EScenarioType")
{
    private static readonly EmulatedGameScenario Game = new();

    public override bool TryGetStatic(string field, out object? value)
    {
        value = field == "E_UM_GAME" ? Game : null;
        return value is not null;
    }

    private sealed class EmulatedGameScenario() : EmulatedJavaObject("com.umeng.analytics.MobclickAgent$EScenarioType");
}
