using Brickfall.Runtime;

namespace Brickfall.Scenes;

/// <summary>
/// Keeps a scroll view's text inside its window: the renderer does not clip, so every line of the content that is not
/// wholly inside the view's rectangle is hidden, each frame after the scroll has moved.
/// </summary>
public sealed class ScrollLineClip : Component
{
    public RectTransform? Content { get; set; }

    protected override void Start() => Clip();

    protected override void LateUpdate() => Clip();

    internal void Clip()
    {
        if (Content is null || GameObject.RectTransform is not { } view) return;
        var (min, max) = view.LocalRect;
        foreach (var child in Content.Children)
        {
            if (child is not RectTransform line) continue;
            var (lineMin, lineMax) = line.LocalRect;
            var top = view.InverseTransformPoint(line.TransformPoint(new(0, lineMax.Y, 0))).Y;
            var bottom = view.InverseTransformPoint(line.TransformPoint(new(0, lineMin.Y, 0))).Y;
            var inside = top <= max.Y + 0.5f && bottom >= min.Y - 0.5f;
            if (line.GameObject.ActiveSelf != inside) line.GameObject.SetActive(inside);
        }
    }
}
