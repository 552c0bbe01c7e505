using System.Globalization;
using Brickfall.Platform;
using Brickfall.Runtime;

namespace Brickfall.UI;

/// <summary>
/// "Display and controls", from the options dialog: window size, full screen, vsync, frame cap, text size and the
/// bricks' palette. Each button steps its setting to the next choice, which is saved in the settings file and takes
/// effect at once. The keys and the gamepad are listed on the card.
/// </summary>
public class UIDisplayOptions : UIFloatDialog
{
    public Text? mWindowSizeLabel;
    public Text? mFullScreenLabel;
    public Text? mVsyncLabel;
    public Text? mFrameCapLabel;
    public Text? mTextSizeLabel;
    public Text? mBricksLabel;

    private DisplaySettings _settings = DisplaySettings.Default;

    public DisplaySettings Settings => _settings;

    protected override void Awake()
    {
        base.Awake();
        _settings = DisplaySettings.Load();
        ShowLabels();
    }

    public void NextWindowSize() => Change(_settings with { WindowSize = Next(WindowSizePreset.All, _settings.WindowSize) }, resize: true);

    public void ToggleFullScreen()
    {
        if (DisplayControl.Current is { } window) window.SetFullScreen(!window.IsFullScreen);
        ShowLabels();
    }

    public void ToggleVsync() => Change(_settings with { Vsync = !_settings.Vsync });

    public void NextFrameCap() => Change(_settings with { FrameCap = Next(DisplaySettings.FrameCaps, _settings.FrameCap) });

    public void NextTextSize() => Change(_settings with { TextSizePercent = Next(DisplaySettings.TextSizes, _settings.TextSizePercent) });

    public void ToggleBricks()
    {
        Change(_settings with { ColourBlindBricks = !_settings.ColourBlindBricks });
        UIControl.gUIControl?.uiGame?.mBoard?.RecolourBricks();
    }

    public void Done() => Close(true);

    private void Change(DisplaySettings settings, bool resize = false)
    {
        _settings = settings;
        settings.Save();
        settings.Apply(resize);
        ShowLabels();
    }

    private static T Next<T>(T[] choices, T current)
    {
        var at = Array.IndexOf(choices, current);
        return choices[(at + 1) % choices.Length];
    }

    private void ShowLabels()
    {
        var s = _settings;
        Set(mWindowSizeLabel, "Window size: " + s.WindowSize.Width.ToString(CultureInfo.InvariantCulture) + " × " + s.WindowSize.Height.ToString(CultureInfo.InvariantCulture));
        Set(mFullScreenLabel, DisplayControl.Current is { } window ? "Full screen: " + (window.IsFullScreen ? "On" : "Off") : "Full screen: no window");
        Set(mVsyncLabel, "Vsync: " + (s.Vsync ? "On" : "Off"));
        Set(mFrameCapLabel, "Frame cap: " + (s.FrameCap == 0 ? "None" : s.FrameCap.ToString(CultureInfo.InvariantCulture) + " fps"));
        Set(mTextSizeLabel, "Text size: " + s.TextSizePercent.ToString(CultureInfo.InvariantCulture) + " %");
        Set(mBricksLabel, "Bricks: " + (s.ColourBlindBricks ? "Colour-blind safe" : "Standard"));
    }

    private static void Set(Text? label, string text)
    {
        if (label is not null) label.Content = text;
    }
}
