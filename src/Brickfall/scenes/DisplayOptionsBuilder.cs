using System.Numerics;
using Brickfall.Runtime;
using Brickfall.UI;

namespace Brickfall.Scenes;

/// <summary>"UIDisplayOptions": six setting buttons, the keys and the gamepad in two lines, and Done.</summary>
public static class DisplayOptionsBuilder
{
    public const string TemplateName = "UIDisplayOptions";
    private static readonly Vector2 RowSize = new(460, 74);

    public static void Register(Templates templates) => templates.Register("Prefabs/" + TemplateName, Build);

    private static GameObject Build()
    {
        var (dialog, card) = DialogKit.FloatDialog<UIDisplayOptions>(TemplateName, new Vector2(560, 1040));
        DialogKit.Title(card, "Display and controls", 462, 40);
        dialog.mWindowSizeLabel = Row(card, "WindowSize", 370, dialog.NextWindowSize);
        dialog.mFullScreenLabel = Row(card, "FullScreen", 284, dialog.ToggleFullScreen);
        dialog.mVsyncLabel = Row(card, "Vsync", 198, dialog.ToggleVsync);
        dialog.mFrameCapLabel = Row(card, "FrameCap", 112, dialog.NextFrameCap);
        dialog.mTextSizeLabel = Row(card, "TextSize", 26, dialog.NextTextSize);
        dialog.mBricksLabel = Row(card, "Bricks", -60, dialog.ToggleBricks);
        var keys = UiKit.Label(card, "Keys",
            "Keys: Tab or arrows move, Enter presses, Escape goes back; F11 full screen, F12 screenshot.\n" +
            "Gamepad: stick aims, A fires or presses, B back, X speeds up, Y calls back, d-pad moves.",
            new Vector2(0, -250), new Vector2(480, 230), 24, Palette.TextDim);
        keys.Wrap = true;
        DialogKit.Button(card, "Done", "Done", new Vector2(0, -440), new Vector2(300, 84), DialogKit.Positive, dialog.Done);
        return dialog.GameObject;
    }

    private static Text Row(RectTransform card, string name, float y, Action onClick)
    {
        var button = DialogKit.Button(card, name, "", new Vector2(0, y), RowSize, DialogKit.Neutral, onClick, 28);
        return button.GameObject.GetComponentInChildren<Text>()!;
    }
}
