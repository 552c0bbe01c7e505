/*
 * Fills a draw list with a test picture laid out on a 720 by 1280 area, using rectangles, a
 * circle, a ring, a line and text. Collect only appends, so clearing the list is left to the
 * caller; the Text helper builds the text commands.
 */
using System.Numerics;
using Brickfall.Runtime;

namespace Brickfall.Platform;

/// <summary>A fixed picture that shows the window works until the scenes are drawn: background, title, a few shapes.</summary>
internal static class GameHostTestPattern
{
    private static readonly Vector2[] Zigzag = [new(120, 1000), new(240, 920), new(360, 1000), new(480, 920), new(600, 1000)];

    public static void Collect(Engine engine, DrawList list)
    {
        // Centre (360, 640) with this size covers x 0 to 720 and y 0 to 1280, so it goes in first,
        // beneath the rest.
        list.Add(new DrawCommand { Kind = DrawKind.Rect, Center = new(360, 640), Size = new(720, 1280), Color = Color.FromBytes(24, 26, 46) });
        list.Add(Text("Brickfall", new(360, 200), new(640, 140), 110, bold: true, Color.White));
        list.Add(new DrawCommand { Kind = DrawKind.Rect, Center = new(360, 520), Size = new(420, 150), Roundness = 0.35f, Color = Color.FromBytes(236, 88, 96) });
        list.Add(Text("12", new(360, 520), new(420, 150), 80, bold: true, Color.White));
        // The one moving shape: its rotation is 15 at frame 0 and 75 at frame 60, so its speed
        // follows the frame rate.
        list.Add(new DrawCommand { Kind = DrawKind.Rect, Center = new(200, 760), Size = new(120, 120), Rotation = 15 + engine.FrameCount, Roundness = 0.2f, Color = Color.FromBytes(90, 200, 250) });
        list.Add(new DrawCommand { Kind = DrawKind.Circle, Center = new(360, 760), Size = new(110, 110), Color = Color.FromBytes(250, 210, 80) });
        list.Add(new DrawCommand { Kind = DrawKind.Ring, Center = new(520, 760), Size = new(120, 120), Thickness = 14, Color = Color.FromBytes(120, 230, 140) });
        list.Add(new DrawCommand { Kind = DrawKind.Line, Points = Zigzag, PointCount = Zigzag.Length, Thickness = 8, Color = Color.White.WithAlpha(0.7f) });
        list.Add(new DrawCommand { Kind = DrawKind.RectOutline, Center = new(360, 1150), Size = new(600, 120), Thickness = 6, Roundness = 0.5f, Color = Color.FromBytes(200, 200, 220) });
        // Two lines at size 90 need more than the 100 units of height, so this exercises best fit;
        // the box leaves 20 units at each side of the outline.
        list.Add(Text("Balls ×3\nbest fit, two lines", new(360, 1150), new(560, 100), 90, bold: false, Color.FromBytes(200, 200, 220), bestFit: true));
    }

    private static DrawCommand Text(string text, Vector2 center, Vector2 size, float fontSize, bool bold, Color color, bool bestFit = false) => new()
    {
        Kind = DrawKind.Text,
        Text = text,
        Center = center,
        Size = size,
        FontSize = fontSize,
        Bold = bold,
        Color = color,
        Alignment = TextAnchor.MiddleCenter,
        BestFit = bestFit,
    };
}
