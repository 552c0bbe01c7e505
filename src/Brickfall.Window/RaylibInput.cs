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

    /// <summary>
    /// F11 and Alt+Enter presses read from the window's queue since the window last took them. The queue has every
    /// press, also one whose release came before the next frame; a key's state read once a frame does not.
    /// </summary>
    public int FullScreenPresses { get; private set; }

    /// <summary>Takes the full-screen presses counted so far.</summary>
    public int TakeFullScreenPresses()
    {
        var presses = FullScreenPresses;
        FullScreenPresses = 0;
        return presses;
    }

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
        var shiftHeld = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
        {
            switch (key)
            {
                case KeyboardKey.Escape: state.SetKeyDown(Key.Escape); break;
                case KeyboardKey.F12: state.SetKeyDown(Key.F12); break;
                case KeyboardKey.F11: FullScreenPresses++; break;
                // Alt pressed and let go again since the last frame still makes this Enter an Alt+Enter.
                case KeyboardKey.LeftAlt or KeyboardKey.RightAlt: altHeld = true; break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter when altHeld: FullScreenPresses++; break;
                case KeyboardKey.Space: state.SetKeyDown(Key.Space); break;
                case KeyboardKey.Enter or KeyboardKey.KpEnter when !altHeld: state.SetKeyDown(Key.Enter); break;
                case KeyboardKey.Tab: state.SetKeyDown(shiftHeld ? Key.BackTab : Key.Tab); break;
                case KeyboardKey.Up: state.SetKeyDown(Key.Up); break;
                case KeyboardKey.Down: state.SetKeyDown(Key.Down); break;
                case KeyboardKey.Left: state.SetKeyDown(Key.Left); break;
                case KeyboardKey.Right: state.SetKeyDown(Key.Right); break;
            }
        }
        PollGamepad(state);
    }

    private const int Pad = 0;
    /// <summary>Sticks rest a little off centre; less than this is no push.</summary>
    private const float StickDeadZone = 0.25f;

    private static readonly (GamepadButton Button, Key Key)[] PadKeys =
    [
        (GamepadButton.RightFaceDown, Key.PadA), (GamepadButton.RightFaceRight, Key.PadB),
        (GamepadButton.RightFaceLeft, Key.PadX), (GamepadButton.RightFaceUp, Key.PadY),
        (GamepadButton.LeftFaceUp, Key.PadUp), (GamepadButton.LeftFaceDown, Key.PadDown),
        (GamepadButton.LeftFaceLeft, Key.PadLeft), (GamepadButton.LeftFaceRight, Key.PadRight),
    ];

    // The first gamepad: its buttons as keys pressed this frame, its left stick with y up.
    private static void PollGamepad(InputState state)
    {
        if (!Raylib.IsGamepadAvailable(Pad))
        {
            state.SetStick(Vector2.Zero);
            return;
        }
        foreach (var (button, key) in PadKeys)
            if (Raylib.IsGamepadButtonPressed(Pad, button)) state.SetKeyDown(key);
        var stick = new Vector2(Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY));
        state.SetStick(stick.Length() < StickDeadZone ? Vector2.Zero : stick);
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
