using System.Collections;

namespace Brickfall.Runtime;

/// <summary>A delayed routine owned by a component. Yield null (next frame), <see cref="WaitForSeconds"/>,
/// <see cref="WaitForEndOfFrame"/>, <see cref="WaitForFixedUpdate"/>, <see cref="WaitUntil"/>, another
/// <see cref="Coroutine"/> or a nested <see cref="IEnumerator"/>. It stops when its owner is deactivated or destroyed.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> Stack = new();
    internal List<Coroutine>? Waiters;
    internal WaitKind Kind;
    internal int YieldFrame;
    internal long YieldStep;
    internal double ResumeAt;
    internal Func<bool>? Condition;

    public Component Owner { get; }
    /// <summary>Ran to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    /// <summary>Ends the routine where it waits; routines waiting for it resume.</summary>
    public void Stop()
    {
        if (IsDone) return;
        Finish();
    }

    internal void Finish()
    {
        IsDone = true;
        Stack.Clear();
        Owner.ForgetRoutine(this);
        if (Waiters is null) return;
        var waiters = Waiters;
        Waiters = null;
        foreach (var w in waiters)
            if (!w.IsDone) Engine.Current.Routines.Advance(w);
    }
}

internal enum WaitKind { None, NextFrame, Seconds, EndOfFrame, FixedStep, Condition, Routine }
