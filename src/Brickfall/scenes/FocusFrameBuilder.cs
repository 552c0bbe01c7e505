using System.Numerics;
using Brickfall.Runtime;
using Brickfall.UI;

namespace Brickfall.Scenes;

/// <summary>The keyboard and gamepad focus: a bright frame of four bars that <see cref="DialogFocus"/> moves round the focused widget.</summary>
public static class FocusFrameBuilder
{
    private const float Bar = 5f;
    public static readonly Color FrameColour = Color.FromBytes(255, 220, 80);

    public static DialogFocus Build(Transform canvas)
    {
        var frame = UiKit.Rect(canvas, "FocusFrame", Vector2.Zero, new Vector2(100, 100));
        Edge(frame, "Top", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, Bar));
        Edge(frame, "Bottom", new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, Bar));
        Edge(frame, "Left", new Vector2(0, 0), new Vector2(0, 1), new Vector2(Bar, 0));
        Edge(frame, "Right", new Vector2(1, 0), new Vector2(1, 1), new Vector2(Bar, 0));
        var focus = canvas.GameObject.AddComponent<DialogFocus>();
        focus.mFrame = frame;
        return focus;
    }

    private static void Edge(RectTransform frame, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 size)
    {
        var bar = UiKit.Panel(frame, name, Vector2.Zero, size, FrameColour, Sprite.Square);
        bar.RaycastTarget = false;
        bar.Rect.AnchorMin = anchorMin;
        bar.Rect.AnchorMax = anchorMax;
        bar.Rect.SizeDelta = size;
        bar.Rect.AnchoredPosition = Vector2.Zero;
    }
}
