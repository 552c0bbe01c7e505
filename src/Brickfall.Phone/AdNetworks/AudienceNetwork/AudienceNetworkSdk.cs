using Brickfall.Runtime;

namespace Brickfall.Phone.AdNetworks.AudienceNetwork;

/// <summary>The sandbox Audience Network's name towards the ad server and on screen (its row of <see cref="SandboxNetworks"/>), and its rule for callbacks.</summary>
internal static class AudienceNetworkSdk
{
    public static string Name => SandboxNetworks.AudienceNetwork.Name;
    public static string DisplayName => SandboxNetworks.AudienceNetwork.DisplayName;

    /// <summary>Callbacks go through the scene object an ad was registered with; once that object is gone, they stop.</summary>
    public static bool CanCall(GameObject? registered) => registered is null || registered.IsAlive();
}
