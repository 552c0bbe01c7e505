using System.Numerics;
using Brickfall.Runtime;
using Raylib_cs;

namespace Brickfall.Window;

/// <summary>
/// Reads the mouse (or the first touch) and the game's keys from the window, in device screen pixels with y up. Every
/// press and release reaches the game, in order, also when both happen between two frames: the button's edges come
/// from the X server where it can tell them, and keys from the window's queue of presses.
/// </summary>
public sealed class RaylibInput : IInputSource, IDisposable
{
    private readonly X11RawButtons? _raw = X11RawButtons.TryOpen();
    private readonly List<bool> _edges = new();
    private bool _rawHeld;

    /// <inheritdoc />
    public void Poll(InputState state)
    {
        var box = GameWindow.CurrentLetterbox();
        Vector2 position;
        bool held;
        bool touch = Raylib.GetTouchPointCount() > 0;
        if (touch)
        {
            position = Raylib.GetTouchPosition(0);
            held = true;
        }
        else
        {
            position = Raylib.GetMousePosition();
            held = Raylib.IsMouseButtonDown(MouseButton.Left);
        }

        var pointer = box.ToPointer(position);
        var inside = Raylib.IsCursorOnScreen() && box.Contains(position);
        if (_raw is not null && !touch) held = ReadRawEdges(state, pointer, inside);
        state.SetPointer(pointer, held, inside);
        state.SetScrollWheel(Raylib.GetMouseWheelMove());

        // Alt+Enter is the window's full-screen switch, not a key for the game.
        var altHeld = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            switch (key)
            {
                case KeyboardKey.Escape: state.SetKeyDown(Key.Escape); break;
                case KeyboardKey.F12: state.SetKeyDown(Key.F12); break;
                case KeyboardKey.Space: state.SetKeyDown(Key.Space); break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter when !altHeld: state.SetKeyDown(Key.Enter); break;
            }
        }
    }

    // Queues every edge since the last frame and returns whether the button is down now. A press counts only over the
    // window (the server reports presses anywhere); the release of a counted press always counts.
    private bool ReadRawEdges(InputState state, Vector2 pointer, bool inside)
    {
        _edges.Clear();
        _raw!.Drain(_edges);
        foreach (var down in _edges)
        {
            if (down == _rawHeld || (down && !inside)) continue;
            _rawHeld = down;
            state.QueuePointer(pointer, down);
        }
        return _rawHeld;
    }

    public void Dispose() => _raw?.Dispose();
}
