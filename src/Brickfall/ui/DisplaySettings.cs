using System.Globalization;
using Brickfall.Gameplay;
using Brickfall.Platform;
using Brickfall.Runtime;

namespace Brickfall.UI;

/// <summary>
/// The player's display and control settings, kept in the data folder's settings file as plain entries
/// ("display_window_size", "display_vsync", "display_frame_cap", "display_text_size", "display_bricks"; full screen is the
/// window's own "window" entry). A missing or unreadable entry takes its default, with one warning for a damaged one.
/// </summary>
public sealed record DisplaySettings(WindowSizePreset WindowSize, bool Vsync, int FrameCap, int TextSizePercent, bool ColourBlindBricks)
{
    public const string WindowSizeKey = "display_window_size";
    public const string VsyncKey = "display_vsync";
    public const string FrameCapKey = "display_frame_cap";
    public const string TextSizeKey = "display_text_size";
    public const string BricksKey = "display_bricks";
    public const string StandardBricks = "standard";
    public const string ColourBlindSafeBricks = "colour-blind-safe";

    /// <summary>Frames per second a player may cap the window at; 0 is no cap.</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 0];
    public static readonly int[] TextSizes = [100, 115, 130];

    // Vsync starts off, as the window has always run: the 60 fps cap paces it, and a swap that also waits for the
    // monitor can drop frames on one that is not quite at 60 Hz.
    public static readonly DisplaySettings Default = new(WindowSizePreset.All[1], false, 60, 100, false);

    public static DisplaySettings Load()
    {
        var d = Default;
        return new DisplaySettings(
            Read(WindowSizeKey, d.WindowSize, WindowSizePreset.TryParse),
            Read(VsyncKey, d.Vsync, TryParseSwitch),
            Read(FrameCapKey, d.FrameCap, (string t, out int v) => TryParseOneOf(t, FrameCaps, out v)),
            Read(TextSizeKey, d.TextSizePercent, (string t, out int v) => TryParseOneOf(t, TextSizes, out v)),
            Read(BricksKey, d.ColourBlindBricks, TryParseBricks));
    }

    /// <summary>Writes every entry that differs from what the file holds, keeping the rest of the file.</summary>
    public void Save()
    {
        Write(WindowSizeKey, WindowSize.ToString());
        Write(VsyncKey, Vsync ? "on" : "off");
        Write(FrameCapKey, FrameCap.ToString(CultureInfo.InvariantCulture));
        Write(TextSizeKey, TextSizePercent.ToString(CultureInfo.InvariantCulture));
        Write(BricksKey, ColourBlindBricks ? ColourBlindSafeBricks : StandardBricks);
    }

    /// <summary>
    /// What takes effect without a window (text size, brick colours) always; the window's part (vsync, frame cap, and
    /// the size when <paramref name="resize"/>) only when there is a window.
    /// </summary>
    public void Apply(bool resize)
    {
        Text.SizeScale = TextSizePercent / 100f;
        BrickPalette.ColourBlindSafe = ColourBlindBricks;
        if (DisplayControl.Current is not { } window) return;
        window.SetVsync(Vsync);
        Application.TargetFrameRate = FrameCap;
        if (resize && !window.IsFullScreen) window.SetWindowSize(WindowSize.Width, WindowSize.Height);
    }

    private static void Write(string key, string value)
    {
        if (SettingsFile.Get(key) != value) SettingsFile.Set(key, value);
    }

    private delegate bool Parser<T>(string text, out T value);

    private static T Read<T>(string key, T fallback, Parser<T> parse)
    {
        if (SettingsFile.Get(key) is not { } text) return fallback;
        if (parse(text, out var value)) return value;
        Debug.LogWarning($"Settings: \"{key}\" in {SettingsFile.Path} is '{text}', which is not a choice; {fallback} is used");
        return fallback;
    }

    private static bool TryParseSwitch(string text, out bool on)
    {
        on = text == "on";
        return text is "on" or "off";
    }

    private static bool TryParseBricks(string text, out bool safe)
    {
        safe = text == ColourBlindSafeBricks;
        return text is StandardBricks or ColourBlindSafeBricks;
    }

    private static bool TryParseOneOf(string text, int[] choices, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value) && Array.IndexOf(choices, value) >= 0;
}
