namespace Brickfall.Phone.AdNetworks.AdMob;

/// <summary>The sandbox AdMob's name towards the ad server and on screen.</summary>
internal static class AdMobNetwork
{
    public const string Name = "admob";
    public const string DisplayName = "AdMob";
}
