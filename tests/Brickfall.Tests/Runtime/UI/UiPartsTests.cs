/*
 * Checks that the UiParts helpers create objects under the given parent with the requested place,
 * size and look, and with sensible results when optional arguments are left out.
 */
using System.Numerics;
using Brickfall.Runtime;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Runtime.UI;

public sealed class UiPartsTests
{
    [Fact]
    public void Parts_sit_at_their_anchor_and_pivot_and_carry_what_they_are_given()
    {
        using var t = new TestEngine();
        var screen = new GameObject("Screen", rect: true).RectTransform!;
        screen.SizeDelta = new Vector2(720, 1280);

        var centred = UiParts.Rect(screen, "Centred", new Vector2(10, 20), new Vector2(100, 50));
        // No anchor or pivot was passed, so both fall back to the middle, and the given position
        // is then also the local one.
        Assert.Equal((new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f)), (centred.AnchorMin, centred.AnchorMax, centred.Pivot));
        Assert.Equal(new Vector3(10, 20, 0), centred.LocalPosition);

        // A banner's frame: its lower edge on the parent's lower edge.
        var bottom = UiParts.Panel(screen, "Bottom", Vector2.Zero, new Vector2(640, 100), Color.White, anchor: new Vector2(0.5f, 0), pivot: new Vector2(0.5f, 0));
        Assert.Same(Sprite.Square, bottom.Sprite);
        Assert.Equal(Color.White, bottom.Color);
        var frame = bottom.GameObject.RectTransform!;
        var (min, max) = frame.LocalRect;
        // The parent's lower edge is 640 below its centre. With the pivot on the panel's own lower
        // edge, the panel runs from -640 up to -540.
        Assert.Equal(-640f, frame.LocalPosition.Y + min.Y);
        Assert.Equal(-540f, frame.LocalPosition.Y + max.Y);

        var rounded = Sprite.Rounded(0.3f);
        // A sprite that is passed in takes the place of the square used above.
        Assert.Same(rounded, UiParts.Panel(screen, "Rounded", Vector2.Zero, Vector2.One, Color.White, rounded).Sprite);

        var label = UiParts.Label(screen, "Label", "Install", new Vector2(0, 200), new Vector2(600, 80), 36, Color.Black, bold: true, TextAnchor.MiddleLeft);
        // Bold and alignment differ from each other in type, but size and text are easily mixed
        // up, so all are compared together.
        Assert.Equal(("Install", 36f, Color.Black, true, TextAnchor.MiddleLeft), (label.Content, label.FontSize, label.Color, label.Bold, label.Alignment));
        Assert.Equal("Label", label.GameObject.Name);
        Assert.Same(screen, label.Transform.Parent);
    }
}
