namespace Brickfall.Runtime;

/// <summary>
/// A picture file loaded at run time, stretched over the rect transform, or with <see cref="Cover"/> filling it in its
/// own proportions with the overhang cropped. Nothing shows while no file is set or the file is missing.
/// </summary>
public sealed class RawImage : Graphic
{
    private string? _path;

    /// <summary>Full path of a PNG or JPEG file.</summary>
    public string? TexturePath
    {
        get => _path;
        set => _path = string.IsNullOrEmpty(value) ? null : value;
    }

    /// <summary>Fill the rectangle without distorting the picture: its middle is shown, the overhang cropped.</summary>
    public bool Cover { get; set; }

    public override void Draw(DrawContext context)
    {
        if (_path is null || !File.Exists(_path)) return;
        var (min, max) = Rect.LocalRect;
        context.AddLocalRect(Transform, min, max, new DrawCommand { Kind = DrawKind.Texture, TexturePath = _path, Cover = Cover, Color = TintedColor });
    }
}
