using System.Numerics;

namespace Brickfall.Bench;

/// <summary>An axis-aligned solid box of the bench scene.</summary>
internal readonly record struct BoxRect(Vector2 Center, Vector2 Half, bool Kinematic);

/// <summary>Where a ball starts and how it moves.</summary>
internal readonly record struct BallState(Vector2 Position, Vector2 Velocity);

/// <summary>The scene both engines are given: a closed 7 × 12 box, a nearly full board of bricks, balls fired from the bottom.</summary>
internal sealed class BenchLayout
{
    public const float Width = 7f;
    public const float Height = 12f;
    public const float BallRadius = 0.13f;
    public const float BallSpeed = 8f;
    public const float Dt = 0.02f;

    public required IReadOnlyList<BoxRect> Boxes { get; init; }

    public required IReadOnlyList<BallState> Balls { get; init; }

    /// <summary>Small boxes per tile: the upper part of a 7 × 12 box holds 28 × 32 cells, about one in eighteen filled.</summary>
    public const int BoxesPerTile = 50;

    /// <summary>
    /// The same balls among <paramref name="boxCount"/> small square boxes at the same density whatever their number: the
    /// box grows by whole 7-unit-wide tiles, each with about <see cref="BoxesPerTile"/> boxes in its upper part, so a ball
    /// meets the same neighbourhood and only the number of boxes (and the world's width) changes.
    /// </summary>
    public static BenchLayout WithSmallBoxes(int ballCount, int boxCount, int seed)
    {
        int tiles = Math.Max(1, (int)Math.Round(boxCount / (double)BoxesPerTile));
        float width = Width * tiles;
        var random = new Random(seed);
        var boxes = Walls(width);
        const int columns = 28, rows = 32;
        foreach (int cell in Enumerable.Range(0, columns * tiles * rows).OrderBy(_ => random.Next()).Take(boxCount))
        {
            var center = new Vector2((cell % (columns * tiles) + 0.5f) * Width / columns, 4f + (cell / (columns * tiles) + 0.5f) * (Height - 4f) / rows);
            boxes.Add(new BoxRect(center, new Vector2(0.06f), false));
        }

        var balls = new List<BallState>();
        for (int i = 0; i < ballCount; i++)
        {
            float angle = (float)(0.2 + random.NextDouble() * (Math.PI - 0.4));
            var position = new Vector2(0.5f + (float)random.NextDouble() * (width - 1f), 0.3f + (float)random.NextDouble() * 3f);
            balls.Add(new BallState(position, BallSpeed * new Vector2(MathF.Cos(angle), MathF.Sin(angle))));
        }

        return new BenchLayout { Boxes = boxes, Balls = balls };
    }

    private static List<BoxRect> Walls(float width) =>
    [
        new(new Vector2(-0.1f, Height / 2f), new Vector2(0.1f, Height / 2f + 0.2f), false),
        new(new Vector2(width + 0.1f, Height / 2f), new Vector2(0.1f, Height / 2f + 0.2f), false),
        new(new Vector2(width / 2f, -0.1f), new Vector2(width / 2f + 0.2f, 0.1f), false),
        new(new Vector2(width / 2f, Height + 0.1f), new Vector2(width / 2f + 0.2f, 0.1f), false),
    ];

    public static BenchLayout Create(int ballCount, int seed)
    {
        var random = new Random(seed);
        var boxes = Walls(Width);

        // Rows 4 to 11, about 50 bricks, every other row kinematic as if the board were sliding.
        for (int row = 4; row < 12; row++)
        {
            for (int column = 0; column < 7; column++)
            {
                if (random.NextDouble() < 0.9 && boxes.Count < 54)
                {
                    boxes.Add(new BoxRect(new Vector2(column + 0.5f, row + 0.5f), new Vector2(0.45f), row % 2 == 0));
                }
            }
        }

        var balls = new List<BallState>();
        for (int i = 0; i < ballCount; i++)
        {
            float angle = (float)(0.2 + random.NextDouble() * (Math.PI - 0.4));
            var position = new Vector2(0.5f + (float)random.NextDouble() * 6f, 0.3f + (float)random.NextDouble() * 3f);
            balls.Add(new BallState(position, BallSpeed * new Vector2(MathF.Cos(angle), MathF.Sin(angle))));
        }

        return new BenchLayout { Boxes = boxes, Balls = balls };
    }
}
