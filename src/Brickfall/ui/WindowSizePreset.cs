using System.Globalization;

namespace Brickfall.UI;

/// <summary>A window size the player can pick: the game's portrait shape at a few scales.</summary>
public sealed record WindowSizePreset(int Width, int Height)
{
    public static readonly WindowSizePreset[] All = [new(405, 720), new(540, 960), new(720, 1280), new(900, 1600)];

    public override string ToString() => Width.ToString(CultureInfo.InvariantCulture) + "x" + Height.ToString(CultureInfo.InvariantCulture);

    public static bool TryParse(string text, out WindowSizePreset preset)
    {
        preset = All[1];
        foreach (var p in All)
        {
            if (p.ToString() != text) continue;
            preset = p;
            return true;
        }
        return false;
    }
}
