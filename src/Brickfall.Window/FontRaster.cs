using System.Collections.Concurrent;
using Raylib_cs;

namespace Brickfall.Window;

/// <summary>
/// A font's glyphs rasterised into an atlas picture in memory: the slow half of loading a font, which needs no window,
/// so it runs on a worker while the window opens. Only the upload of the atlas waits for the window.
/// </summary>
internal sealed unsafe class FontRaster
{
    // Rasterisations started ahead, by file; each is taken once, by the first font set that asks for that file.
    private static readonly ConcurrentDictionary<(string Path, int Size), Task<FontRaster?>> Ahead = new();

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;
    private Image _atlas;
    private readonly int _count;
    private readonly int _size;

    private FontRaster(GlyphInfo* glyphs, Rectangle* recs, Image atlas, int count, int size)
    {
        _glyphs = glyphs;
        _recs = recs;
        _atlas = atlas;
        _count = count;
        _size = size;
    }

    /// <summary>Starts rasterising <paramref name="path"/> on a worker; a later <see cref="Take"/> of it waits for that.</summary>
    public static void StartAhead(string path, int size, int[] codepoints) =>
        Ahead.TryAdd((path, size), Task.Run(() => Rasterise(path, size, codepoints)));

    /// <summary>The rasterisation started ahead, or a new one; null when the file cannot be read as a font.</summary>
    public static FontRaster? Take(string path, int size, int[] codepoints) =>
        Ahead.TryRemove((path, size), out var started) ? started.Result : Rasterise(path, size, codepoints);

    private static FontRaster? Rasterise(string path, int size, int[] codepoints)
    {
        if (!File.Exists(path)) return null;
        var data = File.ReadAllBytes(path);
        GlyphInfo* glyphs;
        fixed (byte* bytes = data)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(bytes, data.Length, size, points, codepoints.Length, FontType.Default);
        if (glyphs is null) return null;
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
        return new FontRaster(glyphs, recs, atlas, codepoints.Length, size);
    }

    // The padding the native library's own font loading leaves around each glyph.
    private const int Padding = 4;

    /// <summary>Uploads the atlas (on the window's thread, after it opened) and hands the glyphs over to the font.</summary>
    public Font Upload()
    {
        var font = new Font
        {
            BaseSize = _size,
            GlyphCount = _count,
            GlyphPadding = Padding,
            Glyphs = _glyphs,
            Recs = _recs,
            Texture = Raylib.LoadTextureFromImage(_atlas),
        };
        Raylib.UnloadImage(_atlas);
        _glyphs = null;
        _recs = null;
        _atlas = default;
        return font;
    }
}
