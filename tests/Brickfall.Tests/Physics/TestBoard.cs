using System.Numerics;
using Brickfall.Physics;

namespace Brickfall.Tests.Physics;

/// <summary>A closed box of thin walls, optionally with bricks, and balls that ignore each other.</summary>
internal sealed class TestBoard
{
    public const int BallLayer = 1;
    public const float Dt = 0.02f;
    public const float WallThickness = 0.1f;
    public const float BrickHalf = 0.45f;
    public const float BallRadius = 0.13f;

    public TestBoard(float width, float height)
    {
        Width = width;
        Height = height;
        World.SetLayerCollision(BallLayer, BallLayer, false);
        float t = WallThickness / 2f;
        Walls.Add(AddBox(new Vector2(-t, height / 2f), new Vector2(t, height / 2f + WallThickness)));
        Walls.Add(AddBox(new Vector2(width + t, height / 2f), new Vector2(t, height / 2f + WallThickness)));
        Walls.Add(AddBox(new Vector2(width / 2f, -t), new Vector2(width / 2f + WallThickness, t)));
        Walls.Add(AddBox(new Vector2(width / 2f, height + t), new Vector2(width / 2f + WallThickness, t)));
    }

    public PhysicsWorld World { get; } = new();

    public float Width { get; }

    public float Height { get; }

    public List<PhysicsBody> Walls { get; } = [];

    public List<PhysicsBody> Bricks { get; } = [];

    public List<PhysicsBody> Balls { get; } = [];

    public PhysicsBody Floor => Walls[2];

    public PhysicsBody Ceiling => Walls[3];

    /// <summary>The usual board: 7 wide, 12 tall, rows of bricks in the upper half with a few cells left empty.</summary>
    public static TestBoard WithBricks(int seed)
    {
        var board = new TestBoard(7f, 12f);
        var random = new Random(seed);
        for (int row = 6; row < 11; row++)
        {
            for (int column = 0; column < 7; column++)
            {
                if (random.NextDouble() < 0.8)
                {
                    board.AddBrick(column, row);
                }
            }
        }

        return board;
    }

    public PhysicsBody AddBox(Vector2 center, Vector2 half, BodyType type = BodyType.Static, int layer = 0)
    {
        return World.CreateBody(type, Shape.Box(half), center, layer);
    }

    public PhysicsBody AddBrick(int column, int row, BodyType type = BodyType.Static)
    {
        PhysicsBody brick = AddBox(new Vector2(column + 0.5f, row + 0.5f), new Vector2(BrickHalf), type);
        Bricks.Add(brick);
        return brick;
    }

    public PhysicsBody AddBall(Vector2 position, Vector2 velocity)
    {
        PhysicsBody ball = World.CreateBody(BodyType.Dynamic, Shape.Circle(BallRadius), position, BallLayer);
        ball.Velocity = velocity;
        Balls.Add(ball);
        return ball;
    }

    /// <summary>Adds balls from the bottom middle at seeded random upward angles.</summary>
    public void LaunchBalls(int count, float speed, int seed)
    {
        var random = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            float angle = (float)(0.15 + random.NextDouble() * (Math.PI - 0.3));
            Vector2 start = new(Width / 2f + (float)(random.NextDouble() - 0.5), 0.5f + (float)random.NextDouble());
            AddBall(start, speed * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
        }
    }

    /// <summary>How far the ball centre is inside the walls' interior (negative when outside it).</summary>
    public float InteriorMargin(PhysicsBody ball)
    {
        Vector2 c = ball.Center;
        float r = ball.Shape.Radius;
        return MathF.Min(MathF.Min(c.X - r, Width - r - c.X), MathF.Min(c.Y - r, Height - r - c.Y));
    }

    /// <summary>Smallest gap between the ball and any brick (negative when overlapping).</summary>
    public float BrickClearance(PhysicsBody ball)
    {
        float clearance = float.PositiveInfinity;
        foreach (PhysicsBody brick in Bricks)
        {
            clearance = MathF.Min(clearance, Gap(ball, brick));
        }

        return clearance;
    }

    /// <summary>Distance between the surfaces of a circle and a box body (negative when overlapping).</summary>
    public static float Gap(PhysicsBody circle, PhysicsBody box)
    {
        Vector2 d = Vector2.Abs(circle.Center - box.Center) - box.Shape.HalfExtents;
        float outside = Vector2.Max(d, Vector2.Zero).Length();
        float inside = MathF.Min(MathF.Max(d.X, d.Y), 0f);
        return outside + inside - circle.Shape.Radius;
    }
}
