using Brickfall.Runtime;
using Raylib_cs;

namespace Brickfall.Window;

/// <summary>The regular and bold fonts, rasterised once with every character the game shows.</summary>
internal sealed class FontSet : IDisposable
{
    /// <summary>Glyph size in the atlas; larger text is scaled up with a smooth filter.</summary>
    public const int AtlasSize = 96;

    /// <summary>Characters beyond printable ASCII that the game's texts use.</summary>
    public const string ExtraCharacters = "×•♪♫✓✗…←→↑↓★☆♥°·–—“”‘’€£©®™½÷±≤≥∞▶■●○◆";

    /// <summary>
    /// True when the font came from its file; the built-in fallback belongs to raylib, so Dispose
    /// leaves it alone.
    /// </summary>
    private readonly bool _ownsRegular;
    private readonly bool _ownsBold;

    public FontSet(string directory)
    {
        var codepoints = Codepoints();
        (Regular, _ownsRegular) = Load(RegularPath(directory), codepoints);
        (Bold, _ownsBold) = Load(BoldPath(directory), codepoints);
    }

    /// <summary>Starts rasterising both fonts on workers, so that the window, once open, only uploads them.</summary>
    public static void PrepareAhead(string directory)
    {
        var codepoints = Codepoints();
        FontRaster.StartAhead(RegularPath(directory), AtlasSize, codepoints);
        FontRaster.StartAhead(BoldPath(directory), AtlasSize, codepoints);
    }

    private static string RegularPath(string directory) => Path.Combine(directory, "DejaVuSans.ttf");
    private static string BoldPath(string directory) => Path.Combine(directory, "DejaVuSans-Bold.ttf");

    public Font Regular { get; }
    public Font Bold { get; }

    public Font Pick(bool bold) => bold ? Bold : Regular;

    /// <summary>
    /// Measured with zero extra letter spacing, so the width matches only text drawn with zero
    /// spacing too.
    /// </summary>
    public float MeasureWidth(string text, float size, bool bold) => Raylib.MeasureTextEx(Pick(bold), text, size, 0).X;

    public void Dispose()
    {
        if (_ownsRegular) Raylib.UnloadFont(Regular);
        if (_ownsBold) Raylib.UnloadFont(Bold);
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        // Runes, not chars, so a surrogate pair would give one codepoint.
        foreach (var rune in ExtraCharacters.EnumerateRunes()) list.Add(rune.Value);
        return list.ToArray();
    }

    private static (Font Font, bool Owned) Load(string path, int[] codepoints)
    {
        if (FontRaster.Take(path, AtlasSize, codepoints) is { } raster)
        {
            var font = raster.Upload();
            if (Raylib.IsFontValid(font))
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                return (font, true);
            }
        }

        Debug.LogWarning($"Cannot load the font {path}; text uses the built-in font.");
        return (Raylib.GetFontDefault(), false);
    }
}
