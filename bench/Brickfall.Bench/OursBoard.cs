/*
 * Turns the bench's box and ball lists into a PhysicsWorld once, in the constructor, and then only
 * advances it. The ball bodies are kept aside so that their speeds can be checked after any number
 * of steps.
 */
using System.Numerics;
using Brickfall.Physics;

namespace Brickfall.Bench;

/// <summary>The bench scene built in Brickfall.Physics.</summary>
internal sealed class OursBoard
{
    private const int BallLayer = 1;
    private readonly List<PhysicsBody> _balls = [];

    public OursBoard(IReadOnlyList<BoxRect> boxes, IReadOnlyList<BallState> balls, float ballRadius)
    {
        // Balls pass through one another, so only boxes can change a ball's velocity.
        World.SetLayerCollision(BallLayer, BallLayer, false);
        foreach (BoxRect box in boxes)
        {
            World.CreateBody(box.Kinematic ? BodyType.Kinematic : BodyType.Static, Shape.Box(box.Half), box.Center);
        }

        foreach (BallState state in balls)
        {
            PhysicsBody ball = World.CreateBody(BodyType.Dynamic, Shape.Circle(ballRadius), state.Position, BallLayer);
            ball.Velocity = state.Velocity;
            _balls.Add(ball);
        }
    }

    public PhysicsWorld World { get; } = new();

    public void Step(float dt) => World.Step(dt);

    /// <summary>Largest relative difference of any ball's speed from <paramref name="speed"/>.</summary>
    public float WorstSpeedDrift(float speed)
    {
        float worst = 0f;
        foreach (PhysicsBody ball in _balls)
        {
            // Relative to the expected speed, which must not be zero: 10.1 against 10 gives 0.01.
            worst = MathF.Max(worst, MathF.Abs(ball.Velocity.Length() - speed) / speed);
        }

        return worst;
    }
}
