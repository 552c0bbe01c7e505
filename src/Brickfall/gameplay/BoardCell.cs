namespace Brickfall.Gameplay;

/// <summary>Cell codes of the floor list. Code 4 is never written.</summary>
public static class BoardCell
{
    public const int Empty = 0;
    public const int Brick = 1;
    public const int Ball = 2;
    public const int Coin = 3;
    public const int DoubleLife = 5;
    public const int Faker = 6;

    /// <summary>Cells per row.</summary>
    public const int Columns = 7;
}
