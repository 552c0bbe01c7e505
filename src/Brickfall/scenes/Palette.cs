using Brickfall.Runtime;

namespace Brickfall.Scenes;

/// <summary>The game's colours.</summary>
public static class Palette
{
    public static readonly Color Background = Color.FromBytes(22, 24, 38);
    public static readonly Color Playfield = Color.FromBytes(32, 35, 56);
    public static readonly Color PlayfieldEdge = Color.FromBytes(52, 56, 86);
    public static readonly Color LoseLine = Color.FromBytes(255, 80, 90, 170);
    public static readonly Color Text = Color.FromBytes(240, 242, 255);
    public static readonly Color TextDim = Color.FromBytes(160, 166, 200);
    public static readonly Color Ball = Color.FromBytes(250, 250, 255);
    public static readonly Color ExtraBall = Color.FromBytes(120, 230, 140);
    public static readonly Color Coin = Color.FromBytes(255, 200, 40);
    public static readonly Color CoinDark = Color.FromBytes(200, 140, 20);
    public static readonly Color DoubleLife = Color.FromBytes(255, 90, 160);
    public static readonly Color Faker = Color.FromBytes(170, 110, 255);
    public static readonly Color Accent = Color.FromBytes(70, 150, 255);
    public static readonly Color CallBack = Color.FromBytes(236, 120, 60);
    public static readonly Color AimLine = Color.FromBytes(255, 255, 255, 200);
}
