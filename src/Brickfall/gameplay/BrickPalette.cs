using Brickfall.Runtime;

namespace Brickfall.Gameplay;

/// <summary>
/// The bricks' colours when the player asks for a colour-blind-safe palette: ordinary bricks in blues of clearly
/// different lightness, double bricks in oranges and a reddish purple (the Okabe–Ito colours), so the two kinds stay
/// apart under every common colour-vision deficiency.
/// </summary>
public static class BrickPalette
{
    private static readonly RunLocal<bool> Safe = new("BrickPalette.ColourBlindSafe", false);

    public static bool ColourBlindSafe
    {
        get => Safe.Value;
        set => Safe.Value = value;
    }

    public static readonly Color[] SafeOrdinary =
    [
        Color.FromBytes(0, 114, 178), Color.FromBytes(86, 180, 233), Color.FromBytes(0, 82, 140), Color.FromBytes(60, 150, 210),
        Color.FromBytes(0, 114, 178), Color.FromBytes(86, 180, 233), Color.FromBytes(0, 82, 140), Color.FromBytes(240, 228, 66),
    ];

    public static readonly Color[] SafeDouble =
    [
        Color.FromBytes(230, 159, 0), Color.FromBytes(213, 94, 0), Color.FromBytes(204, 121, 167), Color.FromBytes(180, 110, 0),
    ];
}
