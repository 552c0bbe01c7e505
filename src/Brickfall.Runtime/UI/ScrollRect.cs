using System.Numerics;

namespace Brickfall.Runtime;

/// <summary>Scrolls its content by dragging inside its own rectangle (its graphic is the hit area). A disabled scroll view does not move.</summary>
public sealed class ScrollRect : Component
{
    public RectTransform? Content { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }

    /// <summary>Moves the content by a drag of the given screen pixels, kept within the content's overhang.</summary>
    public void ScrollBy(Vector2 screenDelta)
    {
        if (!IsActiveAndEnabled || Content is null || GameObject.RectTransform is not { } view) return;
        var d = new Vector2(Horizontal ? screenDelta.X : 0, Vertical ? screenDelta.Y : 0);
        var overhang = Vector2.Max(Vector2.Zero, Content.Size - view.Size);
        var p = Content.AnchoredPosition + d;
        Content.AnchoredPosition = new Vector2(Math.Clamp(p.X, -overhang.X, 0), Math.Clamp(p.Y, 0, overhang.Y));
    }
}
