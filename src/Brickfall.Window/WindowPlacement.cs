using System.Globalization;
using System.Text.RegularExpressions;

namespace Brickfall.Window;

/// <summary>
/// Where the window was and whether it filled its monitor. <see cref="Bounds"/> is always the windowed rectangle, so
/// leaving full screen after a restart puts the window back where it was before it went full screen.
/// Its text form, kept in the settings file, is "WIDTHxHEIGHT+X+Y", a signed X and Y, then " fullscreen" when it was.
/// </summary>
public readonly partial record struct WindowPlacement(WindowRect Bounds, bool FullScreen)
{
    private const string FullScreenWord = "fullscreen";

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Bounds.Width}x{Bounds.Height}{Bounds.X:+0;-0}{Bounds.Y:+0;-0}{(FullScreen ? " " + FullScreenWord : "")}");

    /// <summary>Reads the text form; false for anything else, including sizes of zero and absurd numbers.</summary>
    public static bool TryParse(string? text, out WindowPlacement placement)
    {
        placement = default;
        if (text is null) return false;
        var match = TextForm().Match(text.Trim());
        if (!match.Success) return false;
        if (!TryNumber(match.Groups["w"].Value, out var w) || !TryNumber(match.Groups["h"].Value, out var h)
            || !TryNumber(match.Groups["x"].Value, out var x) || !TryNumber(match.Groups["y"].Value, out var y)) return false;
        if (w <= 0 || h <= 0) return false;
        placement = new WindowPlacement(new WindowRect(x, y, w, h), match.Groups["full"].Success);
        return true;
    }

    // Far beyond any desktop, small enough that sums of them never overflow.
    private const int Largest = 1_000_000;

    private static bool TryNumber(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value) && Math.Abs(value) <= Largest;

    [GeneratedRegex(@"^(?<w>\d{1,7})x(?<h>\d{1,7})(?<x>[+-]\d{1,7})(?<y>[+-]\d{1,7})(?<full> fullscreen)?$", RegexOptions.CultureInvariant)]
    private static partial Regex TextForm();
}
