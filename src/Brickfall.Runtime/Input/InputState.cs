using System.Numerics;

namespace Brickfall.Runtime;

/// <summary>Keys the game reads.</summary>
public enum Key { Escape, Space, Enter, F12 }

/// <summary>
/// This frame's pointer and keys. Positions are pixels of the emulated 720×1280 device screen with y up,
/// whatever the window's size. The mouse is the first touch.
/// </summary>
public sealed class InputState
{
    /// <summary>Width and height of the emulated device screen in pixels.</summary>
    public static readonly Vector2 ScreenSize = new(720, 1280);

    private readonly HashSet<Key> _keysDown = new();

    public bool PointerHeld { get; private set; }
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }
    public Vector2 PointerPosition { get; private set; }
    /// <summary>Whether the pointer is over the screen at all (a mouse may hover outside; no pointer before a backend reports one).</summary>
    public bool PointerInside { get; private set; }

    /// <summary>A backend reports the pointer for this frame.</summary>
    public void SetPointer(Vector2 position, bool held, bool inside = true)
    {
        PointerPressedThisFrame = held && !PointerHeld;
        PointerReleasedThisFrame = !held && PointerHeld;
        PointerHeld = held;
        PointerPosition = position;
        PointerInside = inside;
    }

    /// <summary>Mouse wheel turn this frame in notches: positive away from the user (scrolls up), negative towards.</summary>
    public float ScrollWheel { get; private set; }

    /// <summary>A backend reports this frame's wheel turn.</summary>
    public void SetScrollWheel(float notches) => ScrollWheel = notches;

    public void SetKeyDown(Key key) => _keysDown.Add(key);
    public bool GetKeyDown(Key key) => _keysDown.Contains(key);

    internal void EndFrame()
    {
        _keysDown.Clear();
        ScrollWheel = 0;
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
    }
}
