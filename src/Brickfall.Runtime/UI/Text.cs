namespace Brickfall.Runtime;

/// <summary>A text label laid out in its rect transform with the bundled font.</summary>
public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    private static readonly RunLocal<float> Scale = new("Text.SizeScale", 1f);

    /// <summary>Every label's size is multiplied by this (the player's text size); best fit still keeps text inside its rectangle.</summary>
    public static float SizeScale
    {
        get => Scale.Value;
        set => Scale.Value = value;
    }

    public string Content { get; set; } = "";
    /// <summary>Size in canvas units (pixels of the reference screen at scale 1).</summary>
    public float FontSize { get; set; } = 36f;
    public bool Bold { get; set; }
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    /// <summary>Shrink the size until the text fits the rectangle.</summary>
    public bool BestFit { get; set; } = true;
    /// <summary>Break lines at spaces to fit the rectangle's width (with best fit, shrinking until the lines fit its height).</summary>
    public bool Wrap { get; set; }

    public override void Draw(DrawContext context)
    {
        if (string.IsNullOrEmpty(Content)) return;
        var (min, max) = Rect.LocalRect;
        context.AddLocalRect(Transform, min, max, new DrawCommand
        {
            Kind = DrawKind.Text,
            Text = Content,
            FontSize = FontSize * SizeScale * context.PixelScale(Transform),
            Bold = Bold,
            Alignment = Alignment,
            BestFit = BestFit,
            Wrap = Wrap,
            Color = TintedColor,
        });
    }
}
