using System.Numerics;
using Brickfall.Gameplay;
using Brickfall.Save;
using Brickfall.Scenes;
using Brickfall.Tests.Support;
using G = Brickfall.Scenes.PlayfieldGeometry;

namespace Brickfall.Tests.Gameplay;

public class TrajectoryGuideTests
{
    private const float R = GameTemplates.BallRadius;
    private const float Half = GameTemplates.BrickSize / 2;

    /// <summary>One brick in column 3 of the only row, resting at y 685 straight above the launcher.</summary>
    private static GameFixture WithOneBrickAboveTheLauncher()
    {
        var g = new GameFixture();
        g.Board.DestroyAllChild();
        g.Board.StartNewGame([[0, 0, 0, 1, 0, 0, 0]]);
        g.RunFor(1.5);
        return g;
    }

    public static TheoryData<float, float, float> Contacts()
    {
        var dx = G.RightWall - R - G.Launcher.X;
        var topY = G.TopWall - R;
        return new()
        {
            // straight up: the brick's lower face
            { 90f, G.Launcher.X, 685 - Half - R },
            // the side walls
            { 45f, G.RightWall - R, G.Launcher.Y + dx },
            { 135f, G.LeftWall + R, G.Launcher.Y + dx },
            { 10f, G.RightWall - R, G.Launcher.Y + dx * MathF.Tan(10 * MathF.PI / 180) },
            // past the brick's right side to the top wall
            { 80f, G.Launcher.X + (topY - G.Launcher.Y) / MathF.Tan(80 * MathF.PI / 180), topY },
        };
    }

    [Theory]
    [MemberData(nameof(Contacts))]
    public void The_path_ends_where_a_ball_would_first_touch_a_wall_or_a_brick(float angle, float x, float y)
    {
        using var g = WithOneBrickAboveTheLauncher();
        var guide = g.Player.mGuide!;

        guide.Show(angle);

        Assert.Equal(x, guide.Contact.X, 1);
        Assert.Equal(y, guide.Contact.Y, 1);
    }

    [Theory]
    [InlineData(85.5f)]
    [InlineData(86f)]
    [InlineData(94f)]
    [InlineData(94.5f)]
    public void Near_a_corner_the_ball_at_the_end_of_the_path_just_touches_the_brick(float angle)
    {
        using var g = WithOneBrickAboveTheLauncher();
        var guide = g.Player.mGuide!;

        guide.Show(angle);

        var brick = new Vector2(G.Launcher.X, 685);
        var q = Vector2.Abs(guide.Contact - brick) - new Vector2(Half);
        var gap = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0);
        Assert.True(guide.Contact.Y < G.TopWall - R - 1, "the path should stop at the brick");
        Assert.Equal(R, gap, 1);
    }

    private static readonly float Cot100 = 1 / MathF.Tan(100 * MathF.PI / 180);

    public static TheoryData<float, float, float, float, float> Bounces()
    {
        var dx = G.RightWall - R - G.Launcher.X;
        var wallHitY = G.Launcher.Y + dx;
        var underBrick = 685 - Half - R;
        var toBrick = underBrick - wallHitY;
        return new()
        {
            // straight up off the brick's lower face, back down to the landing edge
            { 90f, 0f, -1f, G.Launcher.X, G.Bottom + R },
            // off the right wall up and to the left, to the brick's lower face
            { 45f, -MathF.Sqrt(0.5f), MathF.Sqrt(0.5f), G.RightWall - R - toBrick, underBrick },
            // the mirror image off the left wall
            { 135f, MathF.Sqrt(0.5f), MathF.Sqrt(0.5f), G.LeftWall + R + toBrick, underBrick },
            // past the brick on the left, off the top wall and on down to the left, to the landing edge
            { 100f, MathF.Cos(100 * MathF.PI / 180), -MathF.Sin(100 * MathF.PI / 180), G.Launcher.X + Cot100 * (2 * (G.TopWall - R) - G.Launcher.Y - G.Bottom - R), G.Bottom + R },
        };
    }

    [Theory]
    [MemberData(nameof(Bounces))]
    public void The_path_goes_on_from_the_first_contact_in_the_reflected_direction(float angle, float rx, float ry, float endX, float endY)
    {
        using var g = WithOneBrickAboveTheLauncher();
        var guide = g.Player.mGuide!;

        guide.Show(angle);

        Assert.Equal(rx, guide.Reflected.X, 3);
        Assert.Equal(ry, guide.Reflected.Y, 3);
        Assert.Equal(endX, guide.BounceEnd.X, 1);
        Assert.Equal(endY, guide.BounceEnd.Y, 1);
        // Dots lie on both segments, the spacing kept round the bounce.
        var dots = guide.mDots.Where(d => d.LocalScale != Vector3.Zero).Select(d => new Vector2(d.LocalPosition.X, d.LocalPosition.Y)).ToList();
        var origin = new Vector2(G.Launcher.X, G.Launcher.Y);
        var total = Vector2.Distance(origin, guide.Contact) + Vector2.Distance(guide.Contact, guide.BounceEnd);
        Assert.Equal((int)(total / guide.mDotSpacing), dots.Count);
        Assert.Contains(dots, d => Vector2.Distance(d, guide.Contact) < guide.mDotSpacing && Vector2.Dot(d - guide.Contact, guide.Reflected) > 0);
    }

    [Fact]
    public void Every_dot_of_every_aim_stays_inside_the_playfield()
    {
        using var g = new GameFixture();
        g.RunFor(1);
        var guide = g.Player.mGuide!;
        for (var a = 10f; a <= 170f; a += 2.5f)
        {
            guide.Show(a);
            foreach (var dot in guide.mDots.Where(d => d.LocalScale != Vector3.Zero))
            {
                Assert.InRange(dot.LocalPosition.X, G.LeftWall + R - 0.1f, G.RightWall - R + 0.1f);
                Assert.InRange(dot.LocalPosition.Y, G.Bottom + R - 0.1f, G.TopWall - R + 0.1f);
            }
            Assert.InRange(guide.BounceEnd.Y, G.Bottom + R - 0.1f, G.TopWall - R + 0.1f);
        }
    }

    [Fact]
    public void Showing_the_path_allocates_nothing()
    {
        using var g = WithOneBrickAboveTheLauncher();
        var guide = g.Player.mGuide!;
        guide.Show(30);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var a = 10; a <= 170; a++) guide.Show(a);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_dots_show_while_a_valid_aim_is_held_and_are_gone_after_the_release()
    {
        using var g = new GameFixture();
        g.RunFor(1);
        var guide = g.Player.mGuide!;
        Assert.False(guide.GameObject.ActiveSelf);

        g.Input.Press(360, 500).Move(360, 560).Move(420, 800);
        g.Frames(3);
        Assert.True(guide.GameObject.ActiveSelf);
        var shown = guide.mDots.Count(d => d.LocalScale != Vector3.Zero);
        var origin = new Vector2(G.Launcher.X, G.Launcher.Y);
        Assert.InRange(shown, (int)(Vector2.Distance(origin, guide.Contact) / guide.mDotSpacing) - 1, guide.mDots.Length);

        g.Input.Release();
        g.Frames(2);
        Assert.False(guide.GameObject.ActiveSelf);
    }

    [Fact]
    public void With_the_switch_off_a_valid_aim_shows_the_line_but_no_dots()
    {
        using var g = new GameFixture();
        g.RunFor(1);
        DataSetting.Instance!.SetTrajectoryGuide(false);

        g.Input.Press(360, 500).Move(360, 560).Move(420, 800);
        g.Frames(3);

        Assert.True(g.Player.mLine!.ActiveSelf);
        Assert.False(g.Player.mGuide!.GameObject.ActiveSelf);
    }
}
