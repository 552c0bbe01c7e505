using System.Numerics;

namespace Brickfall.Runtime;

/// <summary>The rectangle of a UI object within its parent's rectangle: anchors and pivot are fractions of the parent's and its own size.</summary>
public sealed class RectTransform : Transform
{
    private float _z;

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta;
    private Vector2 _anchoredPosition;
    private bool _sizeFresh;
    private Vector2 _size;

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; MarkStale(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; MarkStale(); } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; MarkStale(); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; MarkStale(); } }

    /// <summary>Offset of the pivot from the anchor reference point, in the parent's units.</summary>
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; MarkStale(); } }

    /// <summary>The rectangle's size: the parent's size spanned by the anchors plus <see cref="SizeDelta"/>.</summary>
    public Vector2 Size
    {
        get
        {
            if (!_sizeFresh)
            {
                _size = ParentSize * (_anchorMax - _anchorMin) + _sizeDelta;
                _sizeFresh = true;
            }

            return _size;
        }
    }

    private protected override bool IsFresh => _sizeFresh || base.IsFresh;

    private protected override void ForgetCachedValues()
    {
        _sizeFresh = false;
        base.ForgetCachedValues();
    }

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
            _z = value.Z;
            AnchoredPosition = new Vector2(value.X - a.X, value.Y - a.Y);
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
