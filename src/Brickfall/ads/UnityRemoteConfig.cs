using Brickfall.Runtime;

namespace Brickfall.Ads;

/// <summary>
/// Online parameters from the engine's remote-settings store. Ready at once, before anything has been fetched, and
/// every lookup asks the store afresh, so new values reach the game without any further call.
/// </summary>
public sealed class UnityRemoteConfig : RemoteConfigProvider
{
    private static readonly Action UpdatedHandler = UpdatedEventHandler;

    public override void Init()
    {
        // One handler for every instance; re-adding it after a store reset is harmless because the store forgets its
        // listeners there.
        RemoteSettings.Updated -= UpdatedHandler;
        RemoteSettings.Updated += UpdatedHandler;
        ready = true;
    }

    public override string GetValue(string key)
    {
        var value = ready ? RemoteSettings.GetString(key, "") : "";
        Debug.Log("UnityRemoteConfig GetValue key: " + key + ", value: " + value + ", ready: " + (ready ? "True" : "False"));
        return value;
    }

    private static void UpdatedEventHandler() => Debug.Log("UnityRemoteConfig UpdatedEventHandler");
}
