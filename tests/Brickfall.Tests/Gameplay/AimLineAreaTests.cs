/*
 * Checks that aiming aids stay off the parts of the board the player must read. Each test runs a
 * GameFixture, reads positions in world space and converts them with InField into the player's
 * line space, where the PlayfieldGeometry borders apply. One test drags with the guide off; the
 * other measures the hint.
 */
using System.Numerics;
using Brickfall.Runtime;
using Brickfall.Save;
using Brickfall.Tests.Support;
using G = Brickfall.Scenes.PlayfieldGeometry;

namespace Brickfall.Tests.Gameplay;

/// <summary>The aim line and the drag hint leave the board readable.</summary>
public class AimLineAreaTests
{
    private static Vector3 InField(GameFixture g, Vector3 world) => g.Player.mLineSpace!.InverseTransformPoint(world);

    [Theory]
    // from inside the playfield out over the right border, from below the playfield up, and wholly outside to the left
    [InlineData(360f, 500f, 719f, 900f)]
    [InlineData(360f, 10f, 360f, 700f)]
    [InlineData(2f, 300f, 5f, 1200f)]
    public void With_the_guide_off_the_drag_line_stays_inside_the_playfields_border(float fromX, float fromY, float toX, float toY)
    {
        using var g = new GameFixture();
        DataSetting.Instance!.SetTrajectoryGuide(false);
        // The press alone may lie outside the field, as in (2, 300), so both ends of the line need
        // limiting, not just the dragged one.
        g.Input.Press(fromX, fromY).Move(toX, toY);
        g.Frames(3);

        var renderer = g.Player.mLineRenderer!;
        Assert.Equal(2, renderer.PositionCount);
        var line = new[] { renderer.GetPosition(0), renderer.GetPosition(1) };
        Assert.All(line, p =>
        {
            var local = InField(g, p);
            Assert.InRange(local.X, G.LeftWall - 0.01f, G.RightWall + 0.01f);
            Assert.InRange(local.Y, G.Bottom - 0.01f, G.TopWall + 0.01f);
        });
        g.Input.Release();
        g.Frames(2);
    }

    [Fact]
    public void The_drag_hint_lies_below_the_landing_edge_clear_of_every_row()
    {
        using var g = new GameFixture();
        var hint = g.Game.mDragGuide!;
        // Half the height is added because the position is taken as the hint's centre.
        var top = InField(g, hint.Transform.Position).Y + hint.RectTransform!.SizeDelta.Y / 2;

        Assert.True(top < G.Bottom, $"the hint's top edge is at {top}, above the landing edge at {G.Bottom}");
    }
}
