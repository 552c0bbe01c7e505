using System.Numerics;

namespace Brickfall.Runtime;

/// <summary>
/// Builds the plain parts of a user interface the way an editor lays them out: a rectangle anchored at one point of
/// its parent (the centre unless told), a coloured panel, a label.
/// </summary>
public static class UiParts
{
    public static RectTransform Rect(Transform parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null, Vector2? pivot = null)
    {
        var rect = new GameObject(name, rect: true, parent).RectTransform!;
        rect.AnchorMin = rect.AnchorMax = anchor ?? new Vector2(0.5f, 0.5f);
        if (pivot is { } p) rect.Pivot = p;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>A panel of one colour; square unless a sprite is given.</summary>
    public static Image Panel(Transform parent, string name, Vector2 position, Vector2 size, Color color, Sprite? sprite = null,
        Vector2? anchor = null, Vector2? pivot = null)
    {
        var image = Rect(parent, name, position, size, anchor, pivot).GameObject.AddComponent<Image>();
        image.Sprite = sprite ?? Sprite.Square;
        image.Color = color;
        return image;
    }

    public static Text Label(Transform parent, string name, string content, Vector2 position, Vector2 size, float fontSize, Color color,
        bool bold = false, TextAnchor alignment = TextAnchor.MiddleCenter, Vector2? anchor = null)
    {
        var text = Rect(parent, name, position, size, anchor).GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color;
        text.Bold = bold;
        text.Alignment = alignment;
        return text;
    }
}
