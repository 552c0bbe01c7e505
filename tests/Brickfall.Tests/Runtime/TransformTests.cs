/*
 * Pins down with hand-worked numbers how a child's world position follows from its parent and can
 * be set in reverse, and how an anchored position becomes a local one.
 */
using System.Numerics;
using Brickfall.Runtime;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Runtime;

public class TransformTests
{
    [Fact]
    public void World_position_composes_parent_scale_rotation_and_offset_and_inverts()
    {
        using var t = new TestEngine();
        var parent = new GameObject("p").Transform;
        parent.LocalPosition = new Vector3(10, 5, 0);
        parent.LocalScale = new Vector3(2, 2, 1);
        parent.LocalRotation = 90;
        var child = new GameObject("c", rect: false, parent).Transform;
        child.LocalPosition = new Vector3(1, 0, 0);

        // The offset (1, 0) doubles to (2, 0), turns to (0, 2) and lands on (10, 7).
        Assert.Equal(10f, child.Position.X, 4);
        Assert.Equal(7f, child.Position.Y, 4);
        child.Position = new Vector3(10, 9, 0);
        // Backwards, (10, 9) less (10, 5) is (0, 4), which turns back to (4, 0) and halves to (2,
        // 0).
        Assert.Equal(2f, child.LocalPosition.X, 4);
        Assert.Equal(0f, child.LocalPosition.Y, 4);
    }

    [Fact]
    public void Anchored_position_is_measured_from_the_anchor_point_in_the_parent_rect()
    {
        using var t = new TestEngine();
        var canvas = new GameObject("canvas", rect: true).RectTransform!;
        canvas.SizeDelta = new Vector2(720, 1280);
        var board = new GameObject("board", rect: true, canvas).RectTransform!;
        board.AnchorMin = board.AnchorMax = new Vector2(0, 0);
        board.AnchoredPosition = new Vector2(0, 785);

        // The anchor is the canvas's lower left corner, at (-360, -640) from its centred pivot.
        Assert.Equal(new Vector3(-360, 785 - 640, 0), board.LocalPosition);
        var stretched = new GameObject("dim", rect: true, canvas).RectTransform!;
        stretched.Stretch();
        Assert.Equal(new Vector2(720, 1280), stretched.Size);
    }
}
