using System.Numerics;
using Brickfall.Runtime;

namespace Brickfall.Scenes;

/// <summary>Small helpers that build UI objects the way an editor would lay them out.</summary>
public static class UiKit
{
    /// <summary>A UI object anchored at one point of its parent (the centre by default).</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null)
    {
        var rect = new GameObject(name, rect: true, parent).RectTransform!;
        rect.AnchorMin = rect.AnchorMax = anchor ?? new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    public static Image Panel(Transform parent, string name, Vector2 position, Vector2 size, Color color, Sprite? sprite = null, Vector2? anchor = null)
    {
        var image = Rect(parent, name, position, size, anchor).GameObject.AddComponent<Image>();
        image.Sprite = sprite ?? Looks.Panel;
        image.Color = color;
        return image;
    }

    public static Text Label(Transform parent, string name, string content, Vector2 position, Vector2 size, float fontSize,
        Color? color = null, bool bold = false, TextAnchor alignment = TextAnchor.MiddleCenter, Vector2? anchor = null)
    {
        var text = Rect(parent, name, position, size, anchor).GameObject.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color ?? Palette.Text;
        text.Bold = bold;
        text.Alignment = alignment;
        return text;
    }

    /// <summary>A sprite centred on a new child object.</summary>
    public static SpriteRenderer Sprite(Transform parent, string name, Runtime.Sprite sprite, Vector2 size, Color color, Vector2 offset = default)
    {
        var go = new GameObject(name, rect: false, parent);
        go.Transform.LocalPosition = new Vector3(offset, 0);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Size = size;
        r.Color = color;
        return r;
    }

    public static TweenAnimation ScaleAnim(GameObject on, Vector3 from, Vector3 to, float duration, Ease ease, int loops = 1, LoopType loopType = LoopType.Restart)
    {
        var anim = on.AddComponent<TweenAnimation>();
        anim.Kind = TweenAnimationKind.Scale;
        anim.From = from;
        anim.To = to;
        anim.Duration = duration;
        anim.Ease = ease;
        anim.Loops = loops;
        anim.LoopType = loopType;
        return anim;
    }
}
