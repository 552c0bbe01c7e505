using System.Numerics;

namespace Brickfall.Runtime;

/// <summary>The rectangle of a UI object within its parent's rectangle: anchors and pivot are fractions of the parent's and its own size.</summary>
public sealed class RectTransform : Transform
{
    private float _z;

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 SizeDelta { get; set; }

    /// <summary>Offset of the pivot from the anchor reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition { get; set; }

    /// <summary>The rectangle's size: the parent's size spanned by the anchors plus <see cref="SizeDelta"/>.</summary>
    public Vector2 Size => ParentSize * (AnchorMax - AnchorMin) + SizeDelta;

    /// <summary>The rectangle in local space (the pivot at the origin).</summary>
    public (Vector2 Min, Vector2 Max) LocalRect
    {
        get
        {
            var size = Size;
            var min = -Pivot * size;
            return (min, min + size);
        }
    }

    public override Vector3 LocalPosition
    {
        get
        {
            var a = AnchorReference();
            return new Vector3(a.X + AnchoredPosition.X, a.Y + AnchoredPosition.Y, _z);
        }
        set
        {
            var a = AnchorReference();
            AnchoredPosition = new Vector2(value.X - a.X, value.Y - a.Y);
            _z = value.Z;
        }
    }

    /// <summary>Stretches to fill the parent exactly.</summary>
    public void Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
    }

    private Vector2 ParentSize => Parent is RectTransform p ? p.Size : Vector2.Zero;

    private Vector2 AnchorReference()
    {
        if (Parent is not RectTransform p) return Vector2.Zero;
        var (min, max) = p.LocalRect;
        var size = max - min;
        var anchor = AnchorMin + (AnchorMax - AnchorMin) * Pivot;
        return min + size * anchor;
    }
}
