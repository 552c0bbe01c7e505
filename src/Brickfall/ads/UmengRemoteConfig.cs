using Brickfall.Platform;

namespace Brickfall.Ads;

/// <summary>
/// Online parameters from the analytics service's online-configuration agent on the phone. The interchangeable
/// alternative to <see cref="UnityRemoteConfig"/>; the game itself always uses the engine's store.
/// </summary>
public sealed class UmengRemoteConfig : RemoteConfigProvider
{
    public const string AgentClass = "com.umeng.onlineconfig.OnlineConfigAgent";
    private const string PlayerClass = "com.unity3d.player.UnityPlayer";

    public JavaObject? onlineConf;
    public JavaObject? activity;

    public override void Init()
    {
        if (JavaBridge.IsAvailable)
        {
            activity = new JavaClass(PlayerClass).GetStatic<JavaObject>("currentActivity");
            onlineConf = new JavaClass(AgentClass).CallStatic<JavaObject>("getInstance");
            onlineConf?.Call("updateOnlineConfig", activity);
            onlineConf?.Call("setDebugMode", true);
        }
        ready = true;
    }

    public override string GetValue(string key)
    {
        if (!ready || onlineConf is null) return "";
        return onlineConf.Call<string>("getConfigParams", activity, key) ?? "";
    }
}
