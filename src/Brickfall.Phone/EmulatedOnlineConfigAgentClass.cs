using Brickfall.Phone.Analytics;
using Brickfall.Runtime;

namespace Brickfall.Phone;

/// <summary>
/// The analytics service's online-configuration agent: static "getInstance"() gives the one agent, which accepts
/// "updateOnlineConfig"(activity) and "setDebugMode"(boolean) and answers "getConfigParams"(activity, key) from
/// the engine's remote settings ("" for a key they do not hold).
/// </summary>
internal sealed class EmulatedOnlineConfigAgentClass() : EmulatedJavaClass("com.umeng.onlineconfig.OnlineConfigAgent")
{
    private readonly Agent _agent = new();

    public override bool TryCallStatic(string method, object?[] args, out object? result)
    {
        result = null;
        if (method != "getInstance" || args.Length != 0) return false;
        AnalyticsCall.Record(ClassName, method, args);
        result = _agent;
        return true;
    }

    private sealed class Agent() : EmulatedJavaObject("com.umeng.onlineconfig.OnlineConfigAgent")
    {
        public override bool TryCall(string method, object?[] args, out object? result)
        {
            result = null;
            switch (method, args)
            {
                case ("updateOnlineConfig", [EmulatedJavaObject]):
                case ("setDebugMode", [bool]):
                    break;
                case ("getConfigParams", [EmulatedJavaObject, string key]):
                    result = RemoteSettings.GetString(key, "");
                    break;
                default:
                    return false;
            }
            AnalyticsCall.Record(ClassName, method, args);
            return true;
        }
    }
}
