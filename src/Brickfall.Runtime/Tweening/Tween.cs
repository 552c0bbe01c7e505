namespace Brickfall.Runtime;

/// <summary>
/// One running animation of a value from a start to an end over a duration, after an optional delay, with loops.
/// A tween dies with its target: once the target is destroyed it is killed without completing.
/// </summary>
public sealed class Tween
{
    /// <summary>The easing used when a tween sets none.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    // Either an eased-progress hook, or a setter of the value between _from and _to given its state: the latter lets
    // the common moves and fades use static setters, so starting one makes no closure.
    private readonly Action<float>? _apply;
    private readonly Action<object, float>? _set;
    private readonly object? _state;
    private readonly float _from, _to;
    private Action? _onComplete;
    private double _position;
    private int _direction;

    internal Tween(EngineObject? target, float duration, Action<float> apply)
    {
        Target = target;
        Duration = Math.Max(0f, duration);
        _apply = apply;
    }

    internal Tween(EngineObject? target, float duration, object state, float from, float to, Action<object, float> set)
    {
        Target = target;
        Duration = Math.Max(0f, duration);
        _state = state;
        _from = from;
        _to = to;
        _set = set;
    }

    public EngineObject? Target { get; private set; }
    /// <summary>Length of one loop in seconds.</summary>
    public float Duration { get; }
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

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetDelay(float seconds) { Delay = Math.Max(0f, seconds); return this; }
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { Loops = loops == 0 ? 1 : loops; LoopType = type; return this; }
    public Tween SetAutoKill(bool autoKill) { AutoKill = autoKill; return this; }
    public Tween SetTarget(EngineObject? target) { Target = target; return this; }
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
        if (_set is not null) _set(_state!, _from + (_to - _from) * eased);
        else _apply!(eased);
    }
}
