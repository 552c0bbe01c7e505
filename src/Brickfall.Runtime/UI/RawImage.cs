namespace Brickfall.Runtime;

/// <summary>A picture file loaded at run time, stretched over the rect transform. Nothing shows while no file is set or the file is missing.</summary>
public sealed class RawImage : Graphic
{
    private string? _path;

    /// <summary>Full path of a PNG or JPEG file.</summary>
    public string? TexturePath
    {
        get => _path;
        set => _path = string.IsNullOrEmpty(value) ? null : value;
    }

    public override void Draw(DrawContext context)
    {
        if (_path is null || !File.Exists(_path)) return;
        var (min, max) = Rect.LocalRect;
        context.AddLocalRect(Transform, min, max, new DrawCommand { Kind = DrawKind.Texture, TexturePath = _path, Color = TintedColor });
    }
}
