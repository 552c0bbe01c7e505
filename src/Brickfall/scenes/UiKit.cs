using System.Numerics;
using Brickfall.Runtime;

namespace Brickfall.Scenes;

/// <summary>Small helpers that build UI objects the way an editor would lay them out.</summary>
public static class UiKit
{
    /// <summary>A UI object anchored at one point of its parent (the centre by default).</summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 position, Vector2 size, Vector2? anchor = null) =>
        UiParts.Rect(parent, name, position, size, anchor);

    /// <summary>A panel in the game's rounded look unless a sprite is given.</summary>
    public static Image Panel(Transform parent, string name, Vector2 position, Vector2 size, Color color, Sprite? sprite = null, Vector2? anchor = null) =>
        UiParts.Panel(parent, name, position, size, color, sprite ?? Looks.Panel, anchor);

    /// <summary>A label in the game's text colour unless another is given.</summary>
    public static Text Label(Transform parent, string name, string content, Vector2 position, Vector2 size, float fontSize,
        Color? color = null, bool bold = false, TextAnchor alignment = TextAnchor.MiddleCenter, Vector2? anchor = null) =>
        UiParts.Label(parent, name, content, position, size, fontSize, color ?? Palette.Text, bold, alignment, anchor);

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
