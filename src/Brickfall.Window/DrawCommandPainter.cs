/*
 * Each call to Paint draws one command at once: it drops commands with no alpha, converts the
 * colour and hands over to the method for that kind. Shapes the native call can rotate by itself
 * are drawn around their centre. The others are drawn around the origin between PushTransform and
 * a matching PopMatrix, so the matrix stack is level again when a method returns. Circles and
 * particles come from the shape atlas, textures from the cache and text from the font set. A
 * texture, particle system, text or point list that is missing draws nothing.
 */
using System.Numerics;
using Brickfall.Runtime;
using Raylib_cs;

namespace Brickfall.Window;

/// <summary>Paints draw commands with the native library, in screen pixels (origin top left, y down).</summary>
internal sealed class DrawCommandPainter
{
    private readonly FontSet _fonts;
    private readonly TextureCache _textures;
    private readonly ShapeAtlas _shapes;
    /// <summary>
    /// Reused for each text instead of a new list. PaintText draws whatever it holds straight after
    /// the layout, so it relies on the layout leaving only the current text's lines in it.
    /// </summary>
    private readonly List<TextLine> _lines = new();
    // Made once: a lambda capturing the weight per call would allocate on every text painted.
    private readonly Func<string, float, float> _measureRegular;
    private readonly Func<string, float, float> _measureBold;

    public DrawCommandPainter(FontSet fonts, TextureCache textures, ShapeAtlas shapes)
    {
        _fonts = fonts;
        _textures = textures;
        _shapes = shapes;
        _measureRegular = (s, px) => fonts.MeasureWidth(s, px, false);
        _measureBold = (s, px) => fonts.MeasureWidth(s, px, true);
    }

    public void Paint(in DrawCommand c)
    {
        // This also hides particles: they are painted in their own colours, but a command with
        // zero alpha never reaches them.
        if (c.Color.A <= 0f) return;
        var color = c.Color.ToRaylib();
        switch (c.Kind)
        {
            case DrawKind.Rect: PaintRect(c, color); break;
            case DrawKind.RectOutline: PaintOutline(c, color); break;
            case DrawKind.Circle: PaintCircle(c, color); break;
            case DrawKind.Ring: PaintEllipse(c, color, ring: true); break;
            case DrawKind.Texture: PaintTexture(c, color); break;
            case DrawKind.Text: PaintText(c, color); break;
            case DrawKind.Line: PaintLine(c, color); break;
            case DrawKind.Particles: PaintParticles(c); break;
        }
    }

    private void PaintParticles(in DrawCommand c)
    {
        var system = c.Particles;
        if (system is null) return;
        var slots = system.ParticleSlots;
        var atlas = _shapes.Texture;
        for (var i = 0; i < slots; i++)
        {
            if (!system.TryGetParticle(i, out var p) || p.Color.A <= 0f) continue;
            // All three pictures lie in one atlas texture, so particles of different shapes need
            // no texture switch. The rounded picture is stretched to the particle's size, so how
            // large its roundness is makes no difference, only that it is above zero.
            var source = p.Kind == DrawKind.Circle ? ShapeAtlas.Circle : p.Kind == DrawKind.Rect && p.Roundness <= 0f ? ShapeAtlas.Solid : ShapeAtlas.Rounded;
            // The target's position is where the origin given below lands; with half the size as
            // origin, that is the particle's centre, and it turns about it.
            var target = new Rectangle(p.Center.X, p.Center.Y, p.Size.X, p.Size.Y);
            Raylib.DrawTexturePro(atlas, source, target, p.Size / 2, p.Rotation, p.Color.ToRaylib());
        }
    }

    private static void PaintRect(in DrawCommand c, Raylib_cs.Color color)
    {
        if (c.Roundness <= 0f)
        {
            Raylib.DrawRectanglePro(new Rectangle(c.Center.X, c.Center.Y, c.Size.X, c.Size.Y), c.Size / 2, c.Rotation, color);
            return;
        }

        // The rounded call takes no rotation, so the matrix carries it.
        PushTransform(c.Center, c.Rotation);
        Raylib.DrawRectangleRounded(new Rectangle(-c.Size / 2, c.Size), Math.Min(c.Roundness, 1f), 0, color);
        Rlgl.PopMatrix();
    }

    private static void PaintOutline(in DrawCommand c, Raylib_cs.Color color)
    {
        var t = MathF.Max(1f, c.Thickness);
        PushTransform(c.Center, c.Rotation);
        if (c.Roundness <= 0f)
        {
            Raylib.DrawRectangleLinesEx(new Rectangle(-c.Size / 2, c.Size), t, color);
        }
        else
        {
            // The native rounded outline grows outwards from its rectangle; inset it so the stroke stays inside, like the square one.
            var inner = Vector2.Max(c.Size - new Vector2(2 * t), Vector2.One);
            var outerRadius = Math.Min(c.Roundness, 1f) * MathF.Min(c.Size.X, c.Size.Y) / 2;
            // The stroke adds t to the inner radius, so the inner one is t smaller. For size
            // 100×40, roundness 0.5 and t 4, the outer radius is 10 and the inner rectangle 92×32,
            // giving 6 * 2 / 32 = 0.375. Corners tighter than the stroke become square inside.
            var innerRoundness = Math.Clamp(MathF.Max(0f, outerRadius - t) * 2 / MathF.Min(inner.X, inner.Y), 0f, 1f);
            Raylib.DrawRectangleRoundedLinesEx(new Rectangle(-inner / 2, inner), innerRoundness, 0, t, color);
        }

        Rlgl.PopMatrix();
    }

    private void PaintCircle(in DrawCommand c, Raylib_cs.Color color)
    {
        // Only true circles up to the atlas limit use the picture; ovals and larger circles are
        // drawn as geometry.
        if (c.Size.X != c.Size.Y || c.Size.X > ShapeAtlas.MaxPictureCircle)
        {
            PaintEllipse(c, color, ring: false);
            return;
        }

        var target = new Rectangle(c.Center.X, c.Center.Y, c.Size.X, c.Size.Y);
        Raylib.DrawTexturePro(_shapes.Texture, ShapeAtlas.Circle, target, c.Size / 2, 0f, color);
    }

    private static void PaintEllipse(in DrawCommand c, Raylib_cs.Color color, bool ring)
    {
        var radius = MathF.Max(c.Size.X, c.Size.Y) / 2;
        if (radius <= 0f) return;
        PushTransform(c.Center, c.Rotation);
        // The longer side sets the radius and the shorter is squeezed: 80×40 gives radius 40 and
        // scales 1 and 0.5. A ring's stroke thins along with it. The zero check above keeps this
        // division valid.
        if (MathF.Abs(c.Size.X - c.Size.Y) > 0.01f) Rlgl.Scalef(c.Size.X / 2 / radius, c.Size.Y / 2 / radius, 1f);
        if (ring) Raylib.DrawRing(Vector2.Zero, MathF.Max(0f, radius - MathF.Max(1f, c.Thickness)), radius, 0, 360, 0, color);
        else Raylib.DrawCircleSector(Vector2.Zero, radius, 0, 360, 0, color);
        Rlgl.PopMatrix();
    }

    private void PaintTexture(in DrawCommand c, Raylib_cs.Color tint)
    {
        if (c.TexturePath is null || !_textures.TryGet(c.TexturePath, out var texture)) return;
        var source = c.Cover ? CoverSource(texture.Width, texture.Height, c.Size) : new Rectangle(0, 0, texture.Width, texture.Height);
        var target = new Rectangle(c.Center.X, c.Center.Y, c.Size.X, c.Size.Y);
        Raylib.DrawTexturePro(texture, source, target, c.Size / 2, c.Rotation, tint);
    }

    /// <summary>The middle part of the picture that has the target's proportions.</summary>
    internal static Rectangle CoverSource(float width, float height, Vector2 target)
    {
        if (target.X <= 0 || target.Y <= 0 || width <= 0 || height <= 0) return new Rectangle(0, 0, width, height);
        var aspect = target.X / target.Y;
        // A 200×100 picture on a square target keeps its full height and the middle 100 of its
        // width, from x = 50.
        if (width / height > aspect)
        {
            var w = height * aspect;
            return new Rectangle((width - w) / 2, 0, w, height);
        }
        var h = width / aspect;
        return new Rectangle(0, (height - h) / 2, width, h);
    }

    private void PaintText(in DrawCommand c, Raylib_cs.Color color)
    {
        if (string.IsNullOrEmpty(c.Text) || c.FontSize <= 0f) return;
        var bold = c.Bold;
        var rotated = c.Rotation != 0f;
        // Rotated text is laid out around the origin because the transform already adds the
        // centre; using it here too would shift the text twice.
        var center = rotated ? Vector2.Zero : c.Center;
        var size = TextLayout.Layout(c.Text, center, c.Size, c.FontSize, c.Alignment, c.BestFit, bold ? _measureBold : _measureRegular, _lines, c.Wrap);
        if (rotated) PushTransform(c.Center, c.Rotation);
        var font = _fonts.Pick(bold);
        foreach (var line in _lines)
            if (line.Text.Length > 0) Raylib.DrawTextEx(font, line.Text, line.Position, size, 0, color);
        if (rotated) Rlgl.PopMatrix();
    }

    private static void PaintLine(in DrawCommand c, Raylib_cs.Color color)
    {
        if (c.Points is null) return;
        // The array may be longer than the points in use, and a count beyond its end is cut back.
        var count = Math.Min(c.PointCount, c.Points.Length);
        if (count < 2) return;
        Raylib.DrawSplineLinear(c.Points, count, MathF.Max(1f, c.Thickness), color);
    }

    /// <summary>
    /// Moves the origin to the centre and then turns by degrees, so what follows is drawn around
    /// (0, 0). The caller must pop the matrix.
    /// </summary>
    private static void PushTransform(Vector2 center, float rotation)
    {
        Rlgl.PushMatrix();
        Rlgl.Translatef(center.X, center.Y, 0f);
        if (rotation != 0f) Rlgl.Rotatef(rotation, 0f, 0f, 1f);
    }
}
