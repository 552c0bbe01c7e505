namespace Brickfall.Runtime;

/// <summary>Advances every playing tween once per frame, right after the Update hooks.</summary>
public sealed class TweenManager
{
    private List<Tween> _active = new(), _next = new();
    private readonly Stack<Tween> _recycled = new();

    public int PlayingCount => _active.Count;

    internal void Add(Tween t)
    {
        if (t.IsRegistered) return;
        t.IsRegistered = true;
        _active.Add(t);
    }

    internal void Update(float dt)
    {
        var list = _active;
        _active = _next;
        // Tweens started by hooks during this pass go to the fresh list and first advance next frame.
        foreach (var t in list)
        {
            if (t.Advance(dt)) _active.Add(t);
            else if (t.IsPlaying) _active.Add(t);
            else
            {
                t.IsRegistered = false;
                if (t.IsKilled && t.Recyclable) _recycled.Push(t);
            }
        }
        list.Clear();
        _next = list;
    }

    /// <summary>A finished tween marked recyclable, to be set up again; null when there is none.</summary>
    internal Tween? TakeRecycled() => _recycled.Count > 0 ? _recycled.Pop() : null;

    /// <summary>Kills every tween of the target; no completion hook runs.</summary>
    public void Kill(EngineObject target)
    {
        foreach (var t in _active)
            if (ReferenceEquals(t.Target, target)) t.Kill();
    }

    /// <summary>Animates any float from a start to an end.</summary>
    public static Tween To(EngineObject? target, float from, float to, float duration, Action<float> set)
    {
        var t = new Tween(target, duration, set, from, to, static (s, v) => ((Action<float>)s)(v));
        t.PlayForward();
        return t;
    }
}
