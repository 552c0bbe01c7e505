using System.Numerics;

namespace Brickfall.Runtime;

/// <summary>Reads this frame's input from the running engine.</summary>
public static class Input
{
    private static InputState State => Engine.Current.Input;

    /// <summary>The primary button or first touch went down this frame.</summary>
    public static bool GetPointerDown() => State.PointerPressedThisFrame;
    /// <summary>The primary button is held or a touch exists.</summary>
    public static bool GetPointer() => State.PointerHeld;
    /// <summary>The primary button or first touch was released this frame.</summary>
    public static bool GetPointerUp() => State.PointerReleasedThisFrame;
    /// <summary>Screen pixels (720×1280, y up).</summary>
    public static Vector2 PointerPosition => State.PointerPosition;
    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);

    /// <summary>A gamepad's left stick (−1 to 1 on each axis, y up).</summary>
    public static Vector2 Stick => State.Stick;

    /// <summary>The back key (Escape, or a gamepad's B), which exists only in the phone profile.</summary>
    public static bool BackKeyDown() => Application.Platform == AppPlatform.Phone && EscapeDown();

    /// <summary>Escape or a gamepad's B went down this frame, in either profile.</summary>
    public static bool EscapeDown() => State.GetKeyDown(Key.Escape) || State.GetKeyDown(Key.PadB);
}
