/*
 * Loads two font files from a directory into glyph atlases and hands them out by weight for
 * measuring and drawing text. The constructor builds one character list and uses it for both
 * files, so both weights request the same glyphs. It needs an open window, because loading a font
 * uploads a texture. A file that is missing or fails to load is replaced by raylib's built-in
 * font.
 */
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
        (Regular, _ownsRegular) = Load(Path.Combine(directory, "DejaVuSans.ttf"), codepoints);
        (Bold, _ownsBold) = Load(Path.Combine(directory, "DejaVuSans-Bold.ttf"), codepoints);
    }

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
        if (File.Exists(path))
        {
            var font = Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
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
