/*
 * Builds small scenes in a TestEngine and checks the circle commands that SceneDrawer.Collect
 * gives for them. One test adds, destroys and disables sprites and a canvas group between collects
 * and reads the colours that come out. The other moves the camera and compares a sprite's centre
 * and size with the camera's own projection. Both go through Circles, which fills a new list on
 * each call, so a result holds nothing from an earlier collect.
 */
using System.Numerics;
using Brickfall.Runtime;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Runtime;

/// <summary>The draw walk skips objects by their counts of drawables and canvas groups; those counts must follow every change.</summary>
public class SceneDrawerTests
{
    private static List<DrawCommand> Circles(Engine engine)
    {
        var list = new DrawList();
        SceneDrawer.Collect(engine, list);
        return list.Items.ToArray().Where(c => c.Kind == DrawKind.Circle).ToList();
    }

    [Fact]
    public void Drawables_and_canvas_groups_added_or_removed_after_a_frame_are_drawn_as_they_now_stand()
    {
        using var t = new TestEngine();
        new GameObject("camera").AddComponent<Camera>();
        var holder = new GameObject("holder");
        // The sprites go on the child and the group on its parent, so the group's alpha has to
        // reach them down the hierarchy.
        var child = new GameObject("child", rect: false, holder.Transform);
        t.Frames(1);
        // Collecting the empty scene first means the sprites below join objects that the walk has
        // already met with nothing to draw.
        Assert.Empty(Circles(t.Engine));

        var first = child.AddComponent<SpriteRenderer>();
        first.Sprite = Sprite.Disc;
        var second = child.AddComponent<SpriteRenderer>();
        second.Sprite = Sprite.Disc;
        second.Color = new Color(1, 0, 0, 1);
        t.Frames(1);
        Assert.Equal(new[] { 1f, 1f }, Circles(t.Engine).Select(c => c.Color.A));

        var group = holder.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        t.Frames(1);
        Assert.Equal(new[] { 0.5f, 0.5f }, Circles(t.Engine).Select(c => c.Color.A));

        // The sprite destroyed is the one with no colour set, so red at alpha 0.5 shows that the
        // other one is left and still under the group.
        EngineObject.Destroy(first);
        t.Frames(1);
        var left = Circles(t.Engine);
        Assert.Equal(new Color(1, 0, 0, 0.5f), Assert.Single(left).Color);

        EngineObject.Destroy(group);
        t.Frames(1);
        Assert.Equal(1f, Assert.Single(Circles(t.Engine)).Color.A);

        group = holder.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        t.Frames(1);
        Assert.Empty(Circles(t.Engine));
        // No frame runs after this: a disabled group must stop counting by the next collect, even
        // with its Alpha still 0.
        group.Enabled = false;
        Assert.Single(Circles(t.Engine));
    }

    [Fact]
    public void A_sprite_lands_where_the_camera_shows_its_object_after_the_camera_moves()
    {
        using var t = new TestEngine();
        var camera = new GameObject("camera").AddComponent<Camera>();
        var ball = new GameObject("ball");
        ball.Transform.Position = new Vector3(1, -2, 0);
        var sprite = ball.AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.Disc;
        sprite.Size = new Vector2(0.5f, 0.5f);
        foreach (var at in new[] { Vector3.Zero, new Vector3(3, 1, -10) })
        {
            camera.Transform.Position = at;
            var drawn = Assert.Single(Circles(t.Engine));
            Assert.Equal(Camera.ScreenToDraw(camera.WorldToScreenPoint(ball.Transform.Position)), drawn.Center);
            Assert.Equal(new Vector2(0.5f * camera.PixelsPerUnit), drawn.Size);
        }
    }
}
