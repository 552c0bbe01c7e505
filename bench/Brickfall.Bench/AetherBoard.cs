/*
 * Copies the bench's boxes and balls into an Aether world in the constructor; a caller then
 * advances it with Step and asks WorstSpeedDrift how far ball speeds have strayed. Gravity and
 * friction are zero and restitution is full, so a ball should keep its starting speed and drift
 * shows the engine's error. The ball list keeps the measured bodies apart from the boxes.
 */
using nkast.Aether.Physics2D.Dynamics;
using AetherVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Brickfall.Bench;

/// <summary>The bench scene built in Aether.Physics2D, for comparison: elastic, frictionless, balls in one non-colliding group.</summary>
internal sealed class AetherBoard
{
    private readonly List<Body> _balls = [];

    public AetherBoard(IReadOnlyList<BoxRect> boxes, IReadOnlyList<BallState> balls, float ballRadius)
    {
        World = new World(AetherVector2.Zero);
        foreach (BoxRect box in boxes)
        {
            Body body = World.CreateBody(ToAether(box.Center), 0f, box.Kinematic ? BodyType.Kinematic : BodyType.Static);
            // CreateRectangle takes full width and height, so half extents are doubled: 0.45
            // becomes 0.9.
            Fixture fixture = body.CreateRectangle(box.Half.X * 2f, box.Half.Y * 2f, 1f, AetherVector2.Zero);
            fixture.Restitution = 1f;
            fixture.Friction = 0f;
        }

        foreach (BallState state in balls)
        {
            Body body = World.CreateBody(ToAether(state.Position), 0f, BodyType.Dynamic);
            Fixture fixture = body.CreateCircle(ballRadius, 1f);
            fixture.Restitution = 1f;
            fixture.Friction = 0f;
            // Fixtures sharing a negative group never collide, so balls pass through one another
            // but still hit the boxes.
            fixture.CollisionGroup = -1;
            body.FixedRotation = true;
            body.SleepingAllowed = false;
            body.LinearVelocity = ToAether(state.Velocity);
            _balls.Add(body);
        }
    }

    public World World { get; }

    /// <summary>Whether Aether runs its continuous collision (a library-wide setting).</summary>
    public static bool ContinuousPhysics => nkast.Aether.Physics2D.Settings.ContinuousPhysics;

    public void Step(float dt) => World.Step(dt);

    /// <summary>Largest relative difference of any ball's speed from <paramref name="speed"/>.</summary>
    public float WorstSpeedDrift(float speed)
    {
        // A speed of 7.9 against 8 gives 0.0125. No balls gives 0; the reference speed must not be
        // zero.
        float worst = 0f;
        foreach (Body ball in _balls)
        {
            worst = MathF.Max(worst, MathF.Abs(ball.LinearVelocity.Length() - speed) / speed);
        }

        return worst;
    }

    private static AetherVector2 ToAether(Vector2 v) => new(v.X, v.Y);
}
