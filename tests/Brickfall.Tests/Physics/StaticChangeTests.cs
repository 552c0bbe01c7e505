using System.Numerics;
using Brickfall.Physics;

namespace Brickfall.Tests.Physics;

/// <summary>
/// A step keeps the snapshot of a static body that has not changed; any change made between steps must still reach the
/// next step, exactly as if the body had been built that way.
/// </summary>
public class StaticChangeTests
{
    public static TheoryData<string> Changes => ["moved", "nudged by a hair", "resized", "bounciness", "friction", "trigger", "layer", "disabled", "removed"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_static_body_changed_between_steps_acts_like_one_built_changed(string change)
    {
        // Warm the world up for a few steps so every snapshot is kept, then change the brick the balls fly at.
        var (world, brick) = Scene();
        for (int i = 0; i < 5; i++) world.Step(0.02f);
        Apply(change, world, brick);

        var (fresh, freshBrick) = Scene();
        Apply(change, fresh, freshBrick);
        for (int i = 0; i < world.Bodies.Count && i < fresh.Bodies.Count; i++)
        {
            fresh.Bodies[i].Position = world.Bodies[i].Position;
            fresh.Bodies[i].Velocity = world.Bodies[i].Velocity;
        }

        for (int step = 0; step < 60; step++)
        {
            world.Step(0.02f);
            fresh.Step(0.02f);
            Assert.Equal(fresh.Bodies.Count, world.Bodies.Count);
            for (int i = 0; i < world.Bodies.Count; i++)
            {
                Assert.True(world.Bodies[i].Position == fresh.Bodies[i].Position && world.Bodies[i].Velocity == fresh.Bodies[i].Velocity,
                    $"{change}: step {step}, body {i} at {world.Bodies[i].Position} against {fresh.Bodies[i].Position}");
            }
        }
    }

    [Fact]
    public void The_scene_is_one_where_the_brick_matters()
    {
        var (world, brick) = Scene();
        var (without, other) = Scene();
        without.Remove(other);
        for (int i = 0; i < 60; i++)
        {
            world.Step(0.02f);
            without.Step(0.02f);
        }

        Assert.NotEqual(without.Bodies[^1].Position, world.Bodies[^1].Position);
    }

    private static void Apply(string change, PhysicsWorld world, PhysicsBody brick)
    {
        switch (change)
        {
            case "moved": brick.Position += new Vector2(0.4f, 0.3f); break;
            case "nudged by a hair": brick.Position += new Vector2(1e-5f, 0f); break;
            case "resized": brick.Shape = Shape.Box(new Vector2(0.2f, 0.6f)); break;
            case "bounciness": brick.Bounciness = 0.9f; break;
            case "friction": brick.Friction = 0.8f; break;
            case "trigger": brick.IsTrigger = true; break;
            case "layer": brick.Layer = 2; break;
            case "disabled": brick.Enabled = false; break;
            case "removed": world.Remove(brick); break;
        }
    }

    /// <summary>Walls, one brick in the middle, and a fan of balls heading up at it (the brick is created second to last).</summary>
    private static (PhysicsWorld World, PhysicsBody Brick) Scene()
    {
        var world = new PhysicsWorld();
        world.SetLayerCollision(1, 1, false);
        world.SetLayerCollision(1, 2, false);
        world.CreateBody(BodyType.Static, Shape.Box(new Vector2(0.05f, 6f)), new Vector2(-0.05f, 6f));
        world.CreateBody(BodyType.Static, Shape.Box(new Vector2(0.05f, 6f)), new Vector2(7.05f, 6f));
        world.CreateBody(BodyType.Static, Shape.Box(new Vector2(3.5f, 0.05f)), new Vector2(3.5f, 12.05f));
        for (int i = 0; i < 12; i++)
        {
            var ball = world.CreateBody(BodyType.Dynamic, Shape.Circle(0.13f), new Vector2(2.6f + i * 0.16f, 1f + i * 0.05f), layer: 1);
            ball.Velocity = new Vector2(0.3f * (i - 6), 8f);
            ball.Bounciness = 0.2f;
            ball.Friction = 0.5f;
        }

        var brick = world.CreateBody(BodyType.Static, Shape.Box(new Vector2(0.9f, 0.4f)), new Vector2(3.5f, 4f));
        brick.Bounciness = 0.2f;
        var last = world.CreateBody(BodyType.Dynamic, Shape.Circle(0.13f), new Vector2(3.5f, 1.5f), layer: 1);
        last.Velocity = new Vector2(0f, 8f);
        return (world, brick);
    }
}
