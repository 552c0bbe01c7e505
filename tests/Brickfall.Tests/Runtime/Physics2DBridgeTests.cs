/*
 * Checks how physics contacts and triggers reach components, and how bodies follow transforms
 * moved by code or by a tween. Ball and Box build objects with a collider and a Probe, which
 * records its callbacks with the other object's name and layer. The tests place them, run the
 * engine for a set time and compare the whole list of hits, so a callback that came twice fails as
 * surely as one that never came.
 */
using System.Numerics;
using Brickfall.Physics;
using Brickfall.Runtime;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Runtime;

public class Physics2DBridgeTests
{
    private sealed class Probe : Component
    {
        public readonly List<(string Kind, string Other, int Layer)> Hits = new();
        protected internal override void OnCollisionEnter2D(Collision2D c) => Hits.Add(("contact", c.GameObject.Name, c.GameObject.Layer));
        protected internal override void OnTriggerEnter2D(Collider2D other) => Hits.Add(("trigger", other.GameObject.Name, other.GameObject.Layer));
    }

    /// <summary>
    /// With this material on both sides a ball leaves a fixed wall at its full speed: the first
    /// test expects 8 to become -8.
    /// </summary>
    private static readonly PhysicsMaterial2D Bouncy = new(1, 0);

    private static (GameObject Go, Probe Probe, Rigidbody2D Body) Ball(string name, Vector2 at, Vector2 velocity)
    {
        var go = new GameObject(name) { Layer = 8 };
        go.Transform.Position = new Vector3(at, 0);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.Velocity = velocity;
        go.AddComponent<CircleCollider2D>().Radius = 0.12f;
        go.GetComponent<CircleCollider2D>()!.Material = Bouncy;
        return (go, go.AddComponent<Probe>(), rb);
    }

    private static (GameObject Go, Probe Probe) Box(string name, int layer, Vector2 at, Vector2 size, bool trigger = false, bool kinematic = false)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = new Vector3(at, 0);
        if (kinematic) go.AddComponent<Rigidbody2D>().BodyType = BodyType.Kinematic;
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        box.Material = Bouncy;
        return (go, go.AddComponent<Probe>());
    }

    [Fact]
    public void A_contact_reaches_both_objects_once_with_the_other_object_and_its_layer()
    {
        using var t = new TestEngine();
        var (ballGo, ball, rb) = Ball("ball", new Vector2(0, 0), new Vector2(0, 8));
        var (_, wall) = Box("wall", 5, new Vector2(0, 2), new Vector2(4, 0.2f));
        // The wall's lower face is at 1.9 and the ball's radius is 0.12, so they meet at y = 1.78
        // after about 0.22 seconds, and the rest of the 0.4 takes the ball back down.
        t.RunFor(0.4);

        Assert.Equal(new[] { ("contact", "wall", 5) }, ball.Hits);
        Assert.Equal(new[] { ("contact", "ball", 8) }, wall.Hits);
        Assert.Equal(-8f, rb.Velocity.Y, 3);
        Assert.True(ballGo.Transform.Position.Y < 1.9f);
    }

    [Fact]
    public void Balls_on_a_layer_that_ignores_itself_pass_through_each_other()
    {
        using var t = new TestEngine();
        Physics2DSystem.Of(t.Engine).SetLayerCollision(8, 8, false);
        var (_, a, ra) = Ball("a", new Vector2(-1, 0), new Vector2(4, 0));
        var (_, b, rbb) = Ball("b", new Vector2(1, 0), new Vector2(-4, 0));
        // The balls start 2 apart and close at 8 per second, so they would meet after about 0.22
        // seconds; a second lets them pass right through.
        t.RunFor(1);
        Assert.Empty(a.Hits);
        Assert.Empty(b.Hits);
        Assert.Equal(4f, ra.Velocity.X, 4);
        Assert.Equal(-4f, rbb.Velocity.X, 4);
    }

    [Fact]
    public void A_kinematic_brick_slid_by_a_tween_into_a_trigger_reports_the_entry_once()
    {
        using var t = new TestEngine();
        var (brickGo, brick) = Box("brick", 9, new Vector2(0, 3), new Vector2(0.9f, 0.9f), kinematic: true);
        var (_, line) = Box("deadline", 0, new Vector2(0, 0), new Vector2(7, 0.1f), trigger: true);
        // Brick and line touch once the brick's centre is at 0.5 (0.45 + 0.05). It then rests
        // inside the line for a second after the tween, which must not report again.
        brickGo.Transform.DOMoveY(0, 0.5f);
        t.RunFor(1.5);
        Assert.Equal(new[] { ("trigger", "brick", 9) }, line.Hits);
        Assert.Equal(new[] { ("trigger", "deadline", 0) }, brick.Hits);
    }

    [Fact]
    public void A_ball_moved_by_code_is_teleported_and_a_destroyed_receiver_gets_no_more_callbacks()
    {
        using var t = new TestEngine();
        var (ballGo, ball, _) = Ball("ball", new Vector2(0, 0), new Vector2(0, -8));
        var (floorGo, floor) = Box("floor", 0, new Vector2(0, -3), new Vector2(7, 0.2f), trigger: true);
        ballGo.Transform.Position = new Vector3(0, -1, 0);
        t.Frame();
        // The floor's top is at -2.9 and the ball still near -1, so the floor goes before they
        // touch; moving on at 8 per second, the ball is past -4 within the second.
        EngineObject.Destroy(floorGo);
        t.RunFor(1);
        Assert.Empty(floor.Hits);
        Assert.Empty(ball.Hits);
        Assert.True(ballGo.Transform.Position.Y < -4);
    }
}
