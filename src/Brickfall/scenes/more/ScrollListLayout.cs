using System.Numerics;
using Brickfall.Runtime;

namespace Brickfall.Scenes;

/// <summary>
/// Stacks the rows of a scroll view's content from the top, one <see cref="Spacing"/> apart, and sizes the
/// content to hold them all, so the view scrolls once they outgrow it. <see cref="EmptyNote"/> shows while there
/// are no rows. Add it before the view's <see cref="ScrollLineClip"/>, which then hides rows outside the view.
/// </summary>
public sealed class ScrollListLayout : Component
{
    public RectTransform? Content { get; set; }
    public float Spacing { get; set; } = 12f;
    public float Margin { get; set; } = 8f;
    public GameObject? EmptyNote { get; set; }

    protected override void LateUpdate() => Layout();

    internal void Layout()
    {
        if (Content is null) return;
        var y = Margin;
        var rows = 0;
        foreach (var child in Content.Children)
        {
            if (child is not RectTransform row || row.GameObject.IsDestroyed) continue;
            row.AnchorMin = row.AnchorMax = new Vector2(0.5f, 1f);
            row.Pivot = new Vector2(0.5f, 1f);
            row.AnchoredPosition = new Vector2(0, -y);
            y += row.SizeDelta.Y + Spacing;
            rows++;
        }
        Content.SizeDelta = new Vector2(Content.SizeDelta.X, rows == 0 ? 0 : y - Spacing + Margin);
        EmptyNote?.SetActive(rows == 0);
        // Rows removed from the end leave the content shorter: keep the scroll within its new overhang.
        if (GameObject.RectTransform is { } view)
        {
            var overhang = Math.Max(0, Content.Size.Y - view.Size.Y);
            if (Content.AnchoredPosition.Y > overhang) Content.AnchoredPosition = new Vector2(Content.AnchoredPosition.X, overhang);
        }
    }
}
