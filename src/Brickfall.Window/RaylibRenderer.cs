using System.Numerics;
using Brickfall.Runtime;
using Raylib_cs;
using RuntimeColor = Brickfall.Runtime.Color;

namespace Brickfall.Window;

/// <summary>
/// Draws each frame's draw list into an off-screen picture of the 720×1280 device screen, which the window then
/// scales into itself. Needs an open window.
/// </summary>
public sealed class RaylibRenderer : IFrameRenderer, IDisposable
{
    private readonly Action<Engine, DrawList> _collect;
    private readonly DrawList _list = new();
    private readonly FontSet _fonts;
    private readonly TextureCache _textures = new();
    private readonly ShapeAtlas _shapes = new();
    private readonly DrawCommandPainter _painter;
    private string? _lastError;

    /// <summary>Makes the renderer; <paramref name="collect"/> fills the frame's draw list from the engine's scenes.</summary>
    public RaylibRenderer(Action<Engine, DrawList> collect, string fontDirectory)
    {
        _collect = collect;
        _fonts = new FontSet(fontDirectory);
        _painter = new DrawCommandPainter(_fonts, _textures, _shapes);
        Target = Raylib.LoadRenderTexture((int)InputState.ScreenSize.X, (int)InputState.ScreenSize.Y);
        Raylib.SetTextureFilter(Target.Texture, TextureFilter.Bilinear);
    }

    /// <summary>What shows where nothing is drawn.</summary>
    public RuntimeColor Background { get; set; } = RuntimeColor.Black;

    /// <summary>Commands painted in the last frame.</summary>
    public int LastCommandCount { get; private set; }

    internal RenderTexture2D Target { get; }

    /// <inheritdoc />
    public void Render(Engine engine)
    {
        _list.Clear();
        try
        {
            _collect(engine, _list);
        }
        catch (Exception e)
        {
            // Once per distinct failure: a broken collector would otherwise log sixty times a second.
            var message = $"Collecting the frame's drawing failed: {e}";
            if (message != _lastError) Debug.LogError(message);
            _lastError = message;
        }

        Raylib.BeginTextureMode(Target);
        Raylib.ClearBackground(Background.ToRaylib());
        var items = _list.Items;
        for (var i = 0; i < items.Length; i++) _painter.Paint(items[i]);
        Raylib.EndTextureMode();
        LastCommandCount = items.Length;
    }

    /// <summary>Draws the last rendered screen into the current frame at the letterboxed place.</summary>
    internal void Blit(Letterbox box)
    {
        var texture = Target.Texture;
        // Render textures are stored upside down.
        var source = new Rectangle(0, 0, texture.Width, -texture.Height);
        var target = new Rectangle(box.Offset, box.Size);
        // Copied, not blended: blending into the picture leaves its alpha below one at smoothed edges (a·a + 1 − a),
        // which would let the window's bars show through as a dark rim around every smoothed shape and letter.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(texture, source, target, Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    /// <summary>Unloads the off-screen picture, the fonts and every cached texture.</summary>
    public void Dispose()
    {
        _textures.Dispose();
        _shapes.Dispose();
        _fonts.Dispose();
        Raylib.UnloadRenderTexture(Target);
    }
}
