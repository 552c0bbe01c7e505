/*
 * Keeps the test device hashes in one RunLocal list, in the order added and without duplicates,
 * until Reset empties it.
 */
using Brickfall.Runtime;

namespace Brickfall.Phone.AdNetworks.AudienceNetwork;

/// <summary>The SDK's settings: devices that get test ads.</summary>
public static class AdSettings
{
    private static List<string> Devices => DevicesNow.Value;
    private static readonly RunLocal<List<string>> DevicesNow = new("AdSettings.DevicesNow", () => new());

    /// <summary>
    /// Hands out the list itself, so a caller holding it sees later additions and clearing.
    /// </summary>
    public static IReadOnlyList<string> TestDevices => Devices;

    public static void AddTestDevice(string deviceIdHash)
    {
        if (Devices.Contains(deviceIdHash)) return;
        Devices.Add(deviceIdHash);
        Debug.Log($"Audience Network sandbox: test device {deviceIdHash} added");
    }

    internal static void Reset() => Devices.Clear();
}
