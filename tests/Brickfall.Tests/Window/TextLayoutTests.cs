using System.Numerics;
using Brickfall.Runtime;
using Brickfall.Window;

namespace Brickfall.Tests.Window;

public sealed class TextLayoutTests
{
    // Every character half as wide as the font size, so widths are easy to work out.
    private static float Width(string s, float size) => s.Length * size * 0.5f;

    [Fact]
    public void MiddleCenterCentresEachLineAndTheBlock()
    {
        var lines = new List<TextLine>();
        var size = TextLayout.Layout("abcd\nab", new Vector2(100, 200), new Vector2(300, 300), 20, TextAnchor.MiddleCenter, false, Width, lines);

        Assert.Equal(20, size);
        Assert.Equal(2, lines.Count);
        var block = 20 * (1 + TextLayout.LineSpacing);
        Assert.Equal(new Vector2(100 - 20, 200 - block / 2), lines[0].Position);
        Assert.Equal(new Vector2(100 - 10, 200 - block / 2 + 20 * TextLayout.LineSpacing), lines[1].Position);
    }

    [Fact]
    public void LowerRightSitsInTheBottomRightCorner()
    {
        var lines = new List<TextLine>();
        TextLayout.Layout("abc", new Vector2(50, 50), new Vector2(100, 100), 10, TextAnchor.LowerRight, false, Width, lines);

        Assert.Equal(new Vector2(100 - 15, 100 - 10), lines[0].Position);
    }

    [Fact]
    public void BestFitShrinksUntilTheWidestLineAndAllLinesFit()
    {
        var lines = new List<TextLine>();
        var wide = TextLayout.Layout("0123456789\nab", Vector2.Zero, new Vector2(100, 200), 40, TextAnchor.UpperLeft, true, Width, lines);
        Assert.True(wide <= 20f && wide > 19f, $"size {wide}");

        var tall = TextLayout.Layout("a\nb\nc", Vector2.Zero, new Vector2(500, 60), 40, TextAnchor.UpperLeft, true, Width, lines);
        Assert.True(tall * (1 + 2 * TextLayout.LineSpacing) <= 60.01f, $"size {tall}");

        var fits = TextLayout.Layout("ab", Vector2.Zero, new Vector2(500, 500), 40, TextAnchor.UpperLeft, true, Width, lines);
        Assert.Equal(40, fits);
    }

    [Theory]
    [InlineData("aa bb cc dd", 50, new[] { "aa bb", "cc dd" })]
    [InlineData("aa bb cc dd", 30, new[] { "aa", "bb", "cc", "dd" })]
    [InlineData("aa  bb\nverylongword cc", 50, new[] { "aa bb", "verylongword", "cc" })]
    [InlineData("", 50, new[] { "" })]
    public void WrappingBreaksAtSpacesAndKeepsAWordTooLongForTheLineWhole(string text, float width, string[] expected)
    {
        // At size 10 a character is 5 wide: "aa bb" is 25.
        Assert.Equal(expected, TextLayout.WrapAt(text.Split('\n'), width / 2, 10, Width));
    }

    [Fact]
    public void WrappedTextWithBestFitShrinksUntilItsLinesFitTheHeight()
    {
        var lines = new List<TextLine>();
        var text = string.Join(' ', Enumerable.Repeat("word", 12));
        var size = TextLayout.Layout(text, Vector2.Zero, new Vector2(100, 60), 20, TextAnchor.UpperLeft, true, Width, lines, wrap: true);

        Assert.True(size < 20, $"size {size}");
        Assert.True(lines.Count > 1);
        Assert.All(lines, l => Assert.True(Width(l.Text, size) <= 100));
        Assert.True(size * (1 + (lines.Count - 1) * TextLayout.LineSpacing) <= 60);
        Assert.Equal(text, string.Join(' ', lines.Select(l => l.Text)));
    }
}
