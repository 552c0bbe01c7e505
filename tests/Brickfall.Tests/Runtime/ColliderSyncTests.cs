/*
 * Checks that changes made between physics steps reach a collider's body. The theory lets a box
 * under a parent settle, applies one named change, runs on and compares the body with WorldCenter
 * and WorldShape. The other test gives two balls the same velocity and moves one through its
 * transform, which tells a jump apart from ordinary flight.
 */
using System.Numerics;
using Brickfall.Physics;
using Brickfall.Runtime;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Runtime;

/// <summary>
/// A collider keeps the world shape and centre it last gave its body while its transform is unchanged; every kind of change
/// after a step must still reach the body by the next one, exactly as a fresh computation would give it.
/// </summary>
public class ColliderSyncTests
{
    /// <summary>
    /// Each name must match a case of the switch in the test below, which has no default: an
    /// unmatched name would change nothing.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "move the box", "move the parent", "scale the parent", "scale the box", "resize the box", "offset the box",
        "reparent the box", "shrink the parent to nothing and back", "deactivate and reactivate the parent",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_after_a_step_reaches_the_body_at_the_next_step(string change)
    {
        using var t = new TestEngine();
        var parent = new GameObject("parent");
        var other = new GameObject("other");
        other.Transform.Position = new Vector3(-3, 1, 0);
        var go = new GameObject("box");
        go.Transform.SetParent(parent.Transform);
        go.Transform.LocalPosition = new Vector3(1, 2, 0);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(2, 1);
        // Three frames last 0.05 s, enough for a 0.02 s physics step, so the box has a body and
        // remembered values before the change.
        t.Frames(3);

        switch (change)
        {
            case "move the box": go.Transform.LocalPosition = new Vector3(-1, 0.5f, 0); break;
            case "move the parent": parent.Transform.Position = new Vector3(4, -2, 0); break;
            case "scale the parent": parent.Transform.LocalScale = new Vector3(2, 3, 1); break;
            case "scale the box": go.Transform.LocalScale = new Vector3(0.5f, 2, 1); break;
            case "resize the box": box.Size = new Vector2(3, 0.25f); break;
            case "offset the box": box.Offset = new Vector2(0.5f, -0.25f); break;
            case "reparent the box": go.Transform.SetParent(other.Transform); break;
            case "shrink the parent to nothing and back":
                // At zero scale the body must be switched off; it then has to come back with the
                // new scale of 1.5, not the first one.
                parent.Transform.LocalScale = Vector3.Zero;
                t.Frames(2);
                Assert.False(box.Body!.Enabled);
                parent.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1);
                break;
            case "deactivate and reactivate the parent":
                parent.SetActive(false);
                t.Frames(2);
                Assert.False(box.Body!.Enabled);
                // Moved while inactive, so a body that came back with its old centre would fail
                // the comparison below.
                parent.Transform.Position = new Vector3(2, 2, 0);
                parent.SetActive(true);
                break;
        }
        // One frame of 1/60 s can pass without a 0.02 s step; two last 0.033 s and are sure to
        // contain one.
        t.Frames(2);

        var body = box.Body!;
        var center = box.WorldCenter();
        Assert.True(body.Enabled);
        // Compared without a tolerance: the body must hold the very floats that a fresh
        // computation gives.
        Assert.Equal(new Vector2(center.X, center.Y), body.Position);
        Assert.Equal(box.WorldShape(go.Transform.LossyScale), body.Shape);
    }

    [Fact]
    public void A_ball_moved_by_code_between_steps_is_teleported_and_one_left_alone_flies_on()
    {
        using var t = new TestEngine();
        var moved = Ball("moved", new Vector2(0, 0));
        var left = Ball("left", new Vector2(5, 0));
        t.Frames(3);
        var leftBefore = left.Body!.Position;

        moved.Transform.Position = new Vector3(-4, 3, 0);
        // The frame lasts exactly one fixed step, so each ball flies 2 * 0.02 = 0.04 further: the
        // moved one from -4 to -3.96, the other from where its body was.
        t.Engine.Frame(Engine.FixedStep);

        Assert.Equal(-4f + 2f * Engine.FixedStep, moved.Body!.Position.X, 4);
        Assert.Equal(3f, moved.Body.Position.Y, 4);
        Assert.Equal(leftBefore.X + 2f * Engine.FixedStep, left.Body!.Position.X, 4);
        Assert.Equal(moved.Body.Position, new Vector2(moved.Transform.Position.X, moved.Transform.Position.Y));
    }

    /// <summary>
    /// A ball of radius 0.1 flying right at 2 units a second. The test's two balls start 5 apart,
    /// so they do not touch.
    /// </summary>
    private static CircleCollider2D Ball(string name, Vector2 at)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(at, 0);
        go.AddComponent<Rigidbody2D>().Velocity = new Vector2(2, 0);
        var c = go.AddComponent<CircleCollider2D>();
        c.Radius = 0.1f;
        return c;
    }
}
