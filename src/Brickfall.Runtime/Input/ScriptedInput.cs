using System.Numerics;

namespace Brickfall.Runtime;

/// <summary>
/// Input injected by tests and the autoplayer: pointer presses, moves and releases at screen pixels and key presses.
/// Each queued step is applied at the start of one frame, in order; the pointer stays as the last step left it.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<Action<InputState>> _steps = new();
    private Vector2 _position = InputState.ScreenSize / 2;
    private bool _held;

    public int PendingSteps => _steps.Count;

    public ScriptedInput Press(float x, float y) => Enqueue(new Vector2(x, y), held: true);
    public ScriptedInput Move(float x, float y) => Enqueue(new Vector2(x, y), held: _held);
    public ScriptedInput Release() => Enqueue(null, held: false);
    /// <summary>One frame with nothing new (the pointer keeps its state).</summary>
    public ScriptedInput Wait(int frames = 1)
    {
        for (var i = 0; i < frames; i++) _steps.Enqueue(s => s.SetPointer(_position, _held));
        return this;
    }

    public ScriptedInput KeyDown(Key key)
    {
        _steps.Enqueue(s => { s.SetPointer(_position, _held); s.SetKeyDown(key); });
        return this;
    }

    /// <summary>A frame with the gamepad's left stick at <paramref name="stick"/> (y up); it stays there until set again.</summary>
    public ScriptedInput Stick(Vector2 stick)
    {
        _steps.Enqueue(s => { s.SetPointer(_position, _held); s.SetStick(stick); });
        return this;
    }

    /// <summary>Press, drag in a few frames, release: a whole aim gesture.</summary>
    public ScriptedInput Drag(Vector2 from, Vector2 to, int moveFrames = 4)
    {
        Press(from.X, from.Y);
        for (var i = 1; i <= moveFrames; i++)
        {
            var p = Vector2.Lerp(from, to, i / (float)moveFrames);
            Move(p.X, p.Y);
        }
        return Release();
    }

    /// <summary>One frame with the wheel turned by <paramref name="notches"/> (positive: away from the user) over the pointer.</summary>
    public ScriptedInput Wheel(float notches)
    {
        _steps.Enqueue(s => { s.SetPointer(_position, _held); s.SetScrollWheel(notches); });
        return this;
    }

    /// <summary>Press and release at one point on two consecutive frames: a tap.</summary>
    public ScriptedInput Tap(float x, float y) => Press(x, y).Release();

    /// <summary>Press and release at one point, both reported within one frame: a tap shorter than a frame.</summary>
    public ScriptedInput QuickTap(float x, float y) => QuickDrag(new Vector2(x, y), new Vector2(x, y));

    /// <summary>Press, move and release all reported within one frame: a flick shorter than a frame.</summary>
    public ScriptedInput QuickDrag(Vector2 from, Vector2 to)
    {
        _steps.Enqueue(s =>
        {
            _position = to;
            _held = false;
            s.QueuePointer(from, held: true);
            s.QueuePointer(to, held: true);
            s.SetPointer(to, held: false);
        });
        _position = to;
        _held = false;
        return this;
    }

    private ScriptedInput Enqueue(Vector2? position, bool held)
    {
        _steps.Enqueue(s =>
        {
            if (position is { } p) _position = p;
            _held = held;
            s.SetPointer(_position, _held);
        });
        if (position is { } q) _position = q;
        _held = held;
        return this;
    }

    public void Poll(InputState state)
    {
        if (_steps.TryDequeue(out var step)) step(state);
        else state.SetPointer(_position, _held);
    }
}
