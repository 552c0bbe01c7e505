using System.Numerics;
using Brickfall.Runtime;

namespace Brickfall.Window;

/// <summary>
/// Places text in a rectangle: lines split on '\n' (and, when asked, wrapped at spaces to the rectangle's width),
/// aligned by a <see cref="TextAnchor"/>, optionally shrunk to fit.
/// </summary>
public static class TextLayout
{
    /// <summary>Distance between line tops as a multiple of the font size.</summary>
    public const float LineSpacing = 1.15f;

    /// <summary>Best fit never shrinks text below this size.</summary>
    public const float MinFontSize = 4f;

    /// <summary>
    /// Lays out <paramref name="text"/> in the rectangle centred at <paramref name="center"/> and fills <paramref name="lines"/>
    /// (cleared first). <paramref name="measureWidth"/> gives a line's width at a font size. Returns the font size used.
    /// </summary>
    public static float Layout(
        string text,
        Vector2 center,
        Vector2 size,
        float fontSize,
        TextAnchor anchor,
        bool bestFit,
        Func<string, float, float> measureWidth,
        List<TextLine> lines,
        bool wrap = false)
    {
        lines.Clear();
        var parts = SplitLines(text);
        if (wrap) (parts, fontSize) = Wrapped(text, parts, size, fontSize, bestFit, measureWidth);
        else if (bestFit) fontSize = FitSize(parts, size, fontSize, measureWidth);

        var blockHeight = BlockHeight(parts.Length, fontSize);
        var left = center.X - size.X / 2;
        var top = center.Y - size.Y / 2;
        var y = Vertical(anchor) switch
        {
            0 => top,
            1 => center.Y - blockHeight / 2,
            _ => top + size.Y - blockHeight,
        };

        foreach (var part in parts)
        {
            var width = part.Length == 0 ? 0 : measureWidth(part, fontSize);
            var x = Horizontal(anchor) switch
            {
                0 => left,
                1 => center.X - width / 2,
                _ => left + size.X - width,
            };
            lines.Add(new TextLine(part, new Vector2(x, y)));
            y += fontSize * LineSpacing;
        }

        return fontSize;
    }

    // Labels repeat frame after frame, so their lines are split once and kept: per run, as each run has its window and
    // fonts (layout runs on the window's thread only).
    private const int MaxCachedTexts = 1024;
    private static Dictionary<string, string[]> Split => SplitNow.Value;
    private static readonly RunLocal<Dictionary<string, string[]>> SplitNow = new("TextLayout.SplitNow", () => new());

    private static string[] SplitLines(string text)
    {
        if (Split.TryGetValue(text, out var parts)) return parts;
        parts = text.AsSpan().ContainsAny('\r', '\n') ? text.Replace("\r", "", StringComparison.Ordinal).Split('\n') : [text];
        if (Split.Count >= MaxCachedTexts) Split.Clear();
        Split[text] = parts;
        return parts;
    }

    private static Dictionary<(string, float, float, float, bool), (string[], float)> WrapCache => WrapCacheNow.Value;
    private static readonly RunLocal<Dictionary<(string, float, float, float, bool), (string[], float)>> WrapCacheNow = new("TextLayout.WrapCacheNow", () => new());

    // Wraps at the given size; with best fit, shrinks until the wrapped block fits the rectangle's height too.
    private static (string[] Lines, float Size) Wrapped(string text, string[] parts, Vector2 box, float fontSize, bool bestFit,
        Func<string, float, float> measureWidth)
    {
        var key = (text, fontSize, box.X, box.Y, bestFit);
        if (WrapCache.TryGetValue(key, out var done)) return done;
        var lines = WrapAt(parts, box.X, fontSize, measureWidth);
        for (var attempt = 0; bestFit && attempt < 24 && fontSize > MinFontSize; attempt++)
        {
            if (BlockHeight(lines.Length, fontSize) <= box.Y && WidestLine(lines, fontSize, measureWidth) <= box.X) break;
            fontSize = MathF.Max(MinFontSize, fontSize * 0.94f);
            lines = WrapAt(parts, box.X, fontSize, measureWidth);
        }
        if (WrapCache.Count >= MaxCachedTexts) WrapCache.Clear();
        return WrapCache[key] = (lines, fontSize);
    }

    /// <summary>Breaks each line at spaces so that no line is wider than <paramref name="width"/>, unless one word alone is.</summary>
    public static string[] WrapAt(string[] parts, float width, float fontSize, Func<string, float, float> measureWidth)
    {
        var lines = new List<string>();
        foreach (var part in parts)
        {
            var line = "";
            foreach (var word in part.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var longer = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && measureWidth(longer, fontSize) > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else line = longer;
            }
            lines.Add(line);
        }
        return lines.ToArray();
    }

    private static float FitSize(string[] parts, Vector2 box, float fontSize, Func<string, float, float> measureWidth)
    {
        var heightFit = box.Y / BlockHeight(parts.Length, 1f);
        fontSize = MathF.Min(fontSize, heightFit);
        // Glyph advances are rounded per size, so width is only nearly proportional to size: recheck after scaling.
        for (var attempt = 0; attempt < 8 && fontSize > MinFontSize; attempt++)
        {
            var widest = WidestLine(parts, fontSize, measureWidth);
            if (widest <= box.X) break;
            fontSize = MathF.Min(fontSize * 0.97f, fontSize * box.X / widest);
        }

        return MathF.Max(MinFontSize, fontSize);
    }

    private static float WidestLine(string[] parts, float fontSize, Func<string, float, float> measureWidth)
    {
        var widest = 0f;
        foreach (var part in parts)
            if (part.Length > 0) widest = MathF.Max(widest, measureWidth(part, fontSize));
        return widest;
    }

    private static float BlockHeight(int lineCount, float fontSize) => fontSize * (1 + (lineCount - 1) * LineSpacing);

    private static int Horizontal(TextAnchor anchor) => (int)anchor % 3;

    private static int Vertical(TextAnchor anchor) => (int)anchor / 3;
}
