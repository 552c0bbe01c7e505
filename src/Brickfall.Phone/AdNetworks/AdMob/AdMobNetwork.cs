namespace Brickfall.Phone.AdNetworks.AdMob;

/// <summary>The sandbox AdMob's name towards the ad server and on screen, from its row of <see cref="SandboxNetworks"/>.</summary>
internal static class AdMobNetwork
{
    public static string Name => SandboxNetworks.AdMob.Name;
    public static string DisplayName => SandboxNetworks.AdMob.DisplayName;
}
