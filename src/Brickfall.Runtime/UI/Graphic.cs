using System.Numerics;

namespace Brickfall.Runtime;

/// <summary>Base of the UI widgets that paint inside their rect transform.</summary>
public abstract class Graphic : Component, IDrawable, IFadable
{
    private Color _color = Color.White;

    public Color Color { get => _color; set => _color = value; }
    /// <summary>Whether the pointer can hit this graphic (and so block what lies beneath).</summary>
    public bool RaycastTarget { get; set; } = true;
    /// <summary>A multiplier applied on top of <see cref="Color"/> (button state tints).</summary>
    public Color Tint { get; set; } = Color.White;
    public float Alpha { get => _color.A; set => _color = _color with { A = value }; }
    EngineObject IFadable.FadeOwner => GameObject;

    public RectTransform Rect => GameObject.RectTransform ?? throw new InvalidOperationException($"'{Name}' needs a rect transform for {GetType().Name}.");

    protected Color TintedColor => new(_color.R * Tint.R, _color.G * Tint.G, _color.B * Tint.B, _color.A * Tint.A);

    /// <summary>Whether a screen point (pixels, y up) falls inside this graphic's rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen, Camera camera)
    {
        // A widget scaled to nothing (a button hidden by its tween) covers no point of the screen.
        var s = Transform.LossyScale;
        if (Math.Abs(s.X) < 1e-6f || Math.Abs(s.Y) < 1e-6f) return false;
        var world = camera.ScreenToWorldPoint(new Vector3(screen, 0));
        var local = Transform.InverseTransformPoint(world);
        var (min, max) = Rect.LocalRect;
        return local.X >= min.X && local.X <= max.X && local.Y >= min.Y && local.Y <= max.Y;
    }

    public abstract void Draw(DrawContext context);
}
