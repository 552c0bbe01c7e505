using System.Numerics;

namespace Brickfall.Runtime;

/// <summary>
/// One running animation of a value from a start to an end over a duration, after an optional delay, with loops.
/// A tween dies with its target: once the target is destroyed it is killed without completing.
/// </summary>
public sealed class Tween
{
    /// <summary>The easing used when a tween sets none.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    // Either an eased-progress hook, or a setter of the value between the start and the end given its state (a float or
    // a vector): the setters let the common moves, scales and fades use static methods, so starting one makes no closure.
    // A float tween keeps its start and end in the x of the vectors.
    private Action<object, float>? _set;
    private Action<object, Vector3>? _setVector;
    private object? _state;
    private Vector3 _from, _to;
    private Action? _onComplete;
    private double _position;
    private int _direction;

    internal Tween(EngineObject? target, float duration, Action<float> apply)
    {
        Reset(target, duration);
        SetValues(apply, 0f, 1f, static (a, e) => ((Action<float>)a)(e));
    }

    internal Tween(EngineObject? target, float duration, object state, float from, float to, Action<object, float> set)
    {
        Reset(target, duration);
        SetValues(state, from, to, set);
    }

    private Tween() { }

    /// <summary>A float tween, from the pool of finished recyclable tweens when it has one.</summary>
    internal static Tween Of(TweenManager pool, EngineObject? target, float duration, object state, float from, float to, Action<object, float> set)
    {
        var t = pool.TakeRecycled() ?? new Tween();
        t.Reset(target, duration);
        t.SetValues(state, from, to, set);
        return t;
    }

    /// <summary>A vector tween, from the pool of finished recyclable tweens when it has one.</summary>
    internal static Tween Of(TweenManager pool, EngineObject? target, float duration, object state, Vector3 from, Vector3 to, Action<object, Vector3> set)
    {
        var t = pool.TakeRecycled() ?? new Tween();
        t.Reset(target, duration);
        t._state = state;
        t._from = from;
        t._to = to;
        t._setVector = set;
        return t;
    }

    private void SetValues(object state, float from, float to, Action<object, float> set)
    {
        _state = state;
        _from.X = from;
        _to.X = to;
        _set = set;
    }

    // Every field to its value in a new tween: a recycled one must not remember its last use.
    private void Reset(EngineObject? target, float duration)
    {
        Target = target;
        Duration = Math.Max(0f, duration);
        _set = null;
        _setVector = null;
        _state = null;
        _from = _to = Vector3.Zero;
        _onComplete = null;
        _position = 0;
        _direction = 0;
        Delay = 0f;
        Ease = DefaultEase;
        Loops = 1;
        LoopType = LoopType.Restart;
        AutoKill = true;
        IsKilled = false;
        IsRegistered = false;
        Recyclable = false;
    }

    public EngineObject? Target { get; private set; }
    /// <summary>Length of one loop in seconds.</summary>
    public float Duration { get; private set; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = DefaultEase;
    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops { get; private set; } = 1;
    public LoopType LoopType { get; private set; }
    /// <summary>Killed when it completes (the default). Preconfigured animations keep their tween.</summary>
    public bool AutoKill { get; private set; } = true;
    public bool IsPlaying => _direction != 0 && !IsKilled;
    public bool IsKilled { get; private set; }
    public bool IsBackwards => _direction < 0;
    /// <summary>Seconds of the whole tween: delay plus every loop; infinite for endless loops.</summary>
    public float FullDuration => Loops < 0 ? float.PositiveInfinity : Delay + Duration * Loops;
    internal bool IsRegistered;
    /// <summary>Whether the tween goes back to the pool once it is over (see <see cref="SetRecyclable"/>).</summary>
    public bool Recyclable { get; private set; }

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetDelay(float seconds) { Delay = Math.Max(0f, seconds); return this; }
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { Loops = loops == 0 ? 1 : loops; LoopType = type; return this; }
    public Tween SetAutoKill(bool autoKill) { AutoKill = autoKill; return this; }
    public Tween SetTarget(EngineObject? target) { Target = target; return this; }
    /// <summary>
    /// Lets the engine reuse this tween object for a later tween once this one has completed or been killed. Only for a
    /// caller that keeps no reference to it: after that point the object may be animating something else.
    /// </summary>
    public Tween SetRecyclable() { Recyclable = true; return this; }
    /// <summary>Runs once each time the tween reaches its end playing forward.</summary>
    public Tween OnComplete(Action? onComplete) { _onComplete = onComplete; return this; }

    /// <summary>Plays on from where it is towards the end.</summary>
    public void PlayForward() => Resume(+1);
    /// <summary>Plays from where it is back towards the start.</summary>
    public void PlayBackwards() => Resume(-1);
    public void Pause() => _direction = 0;

    /// <summary>Back to the start value, then plays forward.</summary>
    public void Restart()
    {
        _position = 0;
        ApplyAt(0);
        Resume(+1);
    }

    /// <summary>Jumps to a point of the timeline (seconds, delay included) and applies the value there.</summary>
    public void Goto(double position)
    {
        _position = Math.Clamp(position, 0, FullDuration);
        ApplyAt(_position);
    }

    /// <summary>Stops the tween for good; its completion hook does not run.</summary>
    public void Kill()
    {
        IsKilled = true;
        _direction = 0;
    }

    private void Resume(int direction)
    {
        if (IsKilled) return;
        _direction = direction;
        Engine.Current.Tweens.Add(this);
    }

    /// <summary>Advances by dt; false once the tween should leave the update list.</summary>
    internal bool Advance(float dt)
    {
        if (IsKilled) return false;
        if (Target is not null && !Target.IsAlive()) { Kill(); return false; }
        if (_direction == 0) return false;
        var full = FullDuration;
        _position += dt * _direction;
        if (_direction > 0 && _position >= full)
        {
            _position = full;
            ApplyAt(full);
            _direction = 0;
            if (AutoKill) IsKilled = true;
            _onComplete?.Invoke();
            return false;
        }
        if (_direction < 0 && _position <= 0)
        {
            _position = 0;
            ApplyAt(0);
            _direction = 0;
            return false;
        }
        ApplyAt(_position);
        return true;
    }

    private void ApplyAt(double position)
    {
        var elapsed = position - Delay;
        if (elapsed < 0) { if (position <= 0) Apply(0); return; }
        float p;
        if (Duration <= 0) p = 1;
        else
        {
            var loop = (int)Math.Floor(elapsed / Duration);
            var within = elapsed - loop * (double)Duration;
            if (Loops > 0 && loop >= Loops) { loop = Loops - 1; within = Duration; }
            p = (float)(within / Duration);
            if (LoopType == LoopType.Yoyo && loop % 2 == 1) p = 1 - p;
        }
        Apply(Easing.Evaluate(Ease, p));
    }

    private void Apply(float eased)
    {
        if (_set is not null) _set(_state!, _from.X + (_to.X - _from.X) * eased);
        else _setVector!(_state!, _from + (_to - _from) * eased);
    }
}
