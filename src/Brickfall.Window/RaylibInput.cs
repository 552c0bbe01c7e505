using System.Numerics;
using Brickfall.Runtime;
using Raylib_cs;

namespace Brickfall.Window;

/// <summary>Reads the mouse (or the first touch) and the game's keys from the window, in device screen pixels with y up.</summary>
public sealed class RaylibInput : IInputSource
{
    /// <inheritdoc />
    public void Poll(InputState state)
    {
        var box = GameWindow.CurrentLetterbox();
        Vector2 position;
        bool held;
        if (Raylib.GetTouchPointCount() > 0)
        {
            position = Raylib.GetTouchPosition(0);
            held = true;
        }
        else
        {
            position = Raylib.GetMousePosition();
            held = Raylib.IsMouseButtonDown(MouseButton.Left);
        }

        state.SetPointer(box.ToPointer(position), held, Raylib.IsCursorOnScreen() && box.Contains(position));
        state.SetScrollWheel(Raylib.GetMouseWheelMove());

        if (Raylib.IsKeyPressed(KeyboardKey.Escape)) state.SetKeyDown(Key.Escape);
        if (Raylib.IsKeyPressed(KeyboardKey.F12)) state.SetKeyDown(Key.F12);
        if (Raylib.IsKeyPressed(KeyboardKey.Space)) state.SetKeyDown(Key.Space);
        // Alt+Enter is the window's full-screen switch, not a key for the game.
        var altHeld = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (!altHeld && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))) state.SetKeyDown(Key.Enter);
    }
}
