using Brickfall.Platform;
using Brickfall.Runtime;
using Brickfall.Window;

namespace Brickfall.Startup;

/// <summary>The window's size, place and full-screen state between runs: "window" in the data folder's settings file.</summary>
public static class WindowPlacementSetting
{
    public const string Key = "window";

    /// <summary>The last run's placement; null when none was saved or the entry is damaged (then with one warning).</summary>
    public static WindowPlacement? Load()
    {
        if (SettingsFile.Get(Key) is not { } text) return null;
        if (WindowPlacement.TryParse(text, out var placement)) return placement;
        Debug.LogWarning($"Settings: \"{Key}\" in {SettingsFile.Path} is '{text}', not WIDTHxHEIGHT+X+Y[ fullscreen]; the window opens at its default place");
        return null;
    }

    public static void Save(WindowPlacement placement) => SettingsFile.Set(Key, placement.ToString());
}
