using System.Numerics;

namespace Brickfall.Runtime;

/// <summary>Keys the game reads.</summary>
/// <summary>
/// The keys the game reads, and a gamepad's buttons as keys of their own (Pad: the face buttons by their Xbox names, A
/// at the bottom, and the d-pad). <see cref="BackTab"/> is Tab with Shift held.
/// </summary>
public enum Key { Escape, Space, Enter, F12, Tab, BackTab, Up, Down, Left, Right, PadA, PadB, PadX, PadY, PadUp, PadDown, PadLeft, PadRight }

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

    // Pointer states not yet shown to the game, oldest first: a press or release ends the frame that shows it, so two
    // of them reported within one frame (a tap shorter than a frame) reach the game one frame after the other.
    private readonly List<PointerStep> _pending = new();

    private readonly record struct PointerStep(Vector2 Position, bool Held, bool IsEdge);

    /// <summary>
    /// A backend reports the pointer for this frame. A press or release it reports, or one still waiting from an
    /// earlier frame, shows as <see cref="PointerPressedThisFrame"/> or <see cref="PointerReleasedThisFrame"/> this frame;
    /// at most one of them per frame, in the order they happened.
    /// </summary>
    public void SetPointer(Vector2 position, bool held, bool inside = true)
    {
        PointerInside = inside;
        QueuePointer(position, held);
        ShowNextSteps();
    }

    /// <summary>
    /// A backend reports a state the pointer passed through since the last frame, before the state given to
    /// <see cref="SetPointer"/>: with a press and a release between two frames, the press comes here first.
    /// </summary>
    public void QueuePointer(Vector2 position, bool held)
    {
        var lastHeld = _pending.Count > 0 ? _pending[^1].Held : PointerHeld;
        var isEdge = held != lastHeld;
        // Moves with nothing between them are one move to where the pointer ended.
        if (!isEdge && _pending.Count > 0 && !_pending[^1].IsEdge) _pending[^1] = new PointerStep(position, held, false);
        else _pending.Add(new PointerStep(position, held, isEdge));
    }

    private void ShowNextSteps()
    {
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        var shown = 0;
        while (shown < _pending.Count)
        {
            var step = _pending[shown++];
            PointerHeld = step.Held;
            PointerPosition = step.Position;
            if (!step.IsEdge) continue;
            PointerPressedThisFrame = step.Held;
            PointerReleasedThisFrame = !step.Held;
            break;
        }
        _pending.RemoveRange(0, shown);
    }

    /// <summary>Mouse wheel turn this frame in notches: positive away from the user (scrolls up), negative towards.</summary>
    public float ScrollWheel { get; private set; }

    /// <summary>A backend reports this frame's wheel turn.</summary>
    public void SetScrollWheel(float notches) => ScrollWheel = notches;

    /// <summary>A gamepad's left stick, each axis −1 to 1 with y up; zero when no pad is connected.</summary>
    public Vector2 Stick { get; private set; }

    /// <summary>A backend reports the gamepad's left stick for this frame.</summary>
    public void SetStick(Vector2 stick) => Stick = stick;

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
