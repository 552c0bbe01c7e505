/*
 * Drives coroutines by stepping the iterator on top of each one's stack and filing the coroutine
 * under the wait it yields. Frame, end-of-frame and fixed-step waits each have a list that its own
 * Run method drains, handing due routines back to Advance. A routine waiting for another sits in
 * that one's Waiters instead, and Coroutine.Finish advances it.
 */
using System.Collections;

namespace Brickfall.Runtime;

/// <summary>Runs routines up to their next wait and resumes them at the frame phase their wait names.</summary>
internal sealed class RoutineScheduler(Engine engine)
{
    // Waits are given in float seconds; this absorbs their rounding so 0.1 s at 60 fps is exactly six frames.
    private const double TimeEpsilon = 1e-6;
    /// <summary>
    /// Each pass swaps in the empty spare before iterating, so routines that park during the pass
    /// go to the other list and don't disturb the enumeration.
    /// </summary>
    private List<Coroutine> _frame = new(), _frameSpare = new();
    private List<Coroutine> _endOfFrame = new(), _endOfFrameSpare = new();
    private List<Coroutine> _fixed = new(), _fixedSpare = new();

    /// <summary>
    /// Leaves out routines waiting for another routine, and counts stopped ones until the next pass
    /// drops them.
    /// </summary>
    public int WaitingCount => _frame.Count + _endOfFrame.Count + _fixed.Count;

    public void Begin(Coroutine co) => Advance(co);

    /// <summary>Steps the routine until it waits or ends.</summary>
    public void Advance(Coroutine co)
    {
        while (!co.IsDone)
        {
            if (!co.Owner.CanRunRoutines) { co.Finish(); return; }
            var top = co.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                engine.ReportHookError(co.Owner, "routine", e);
                co.Finish();
                return;
            }
            // The step may have stopped its own routine, which empties the stack; the Pop below
            // would then throw.
            if (co.IsDone) return;
            if (!moved)
            {
                // A finished nested iterator hands control back to its parent within the same
                // call, so nesting costs no extra frame.
                co.Stack.Pop();
                if (co.Stack.Count == 0) { co.Finish(); return; }
                continue;
            }
            if (Park(co, top.Current)) return;
        }
    }

    /// <summary>Files the routine under its wait; false when it should go on at once.</summary>
    private bool Park(Coroutine co, object? wait)
    {
        co.YieldFrame = engine.FrameCount;
        switch (wait)
        {
            case null:
                co.Kind = WaitKind.NextFrame;
                _frame.Add(co);
                return true;
            case WaitForSeconds s:
                co.Kind = WaitKind.Seconds;
                co.ResumeAt = engine.GameTime + s.Seconds;
                _frame.Add(co);
                return true;
            case WaitForEndOfFrame:
                co.Kind = WaitKind.EndOfFrame;
                _endOfFrame.Add(co);
                return true;
            case WaitForFixedUpdate:
                co.Kind = WaitKind.FixedStep;
                co.YieldStep = engine.FixedStepCount;
                _fixed.Add(co);
                return true;
            case WaitUntil u:
                co.Kind = WaitKind.Condition;
                co.Condition = u.Condition;
                _frame.Add(co);
                return true;
            case WaitWhile w:
                co.Kind = WaitKind.Condition;
                co.Condition = w.Condition;
                _frame.Add(co);
                return true;
            case Coroutine other:
                // Nothing would wake a waiter added to a finished routine, so this one goes
                // straight on.
                if (other.IsDone) return false;
                co.Kind = WaitKind.Routine;
                (other.Waiters ??= new()).Add(co);
                return true;
            case IEnumerator nested:
                // The loop in Advance then runs the nested iterator's first step at once.
                co.Stack.Push(nested);
                return false;
            default:
                co.Kind = WaitKind.NextFrame;
                _frame.Add(co);
                return true;
        }
    }

    /// <summary>Resumes routines waiting for a later frame, for seconds of game time or for a condition.</summary>
    public void RunFramePhase()
    {
        var list = _frame;
        _frame = _frameSpare;
        foreach (var co in list)
        {
            if (co.IsDone) continue;
            if (IsFrameWaitOver(co)) Advance(co);
            else _frame.Add(co);
        }
        list.Clear();
        _frameSpare = list;
    }

    private bool IsFrameWaitOver(Coroutine co)
    {
        // A wait never ends in the frame it began: WaitForSeconds(0) yielded in frame 10 resumes
        // in frame 11 at the earliest.
        if (co.YieldFrame >= engine.FrameCount) return false;
        return co.Kind switch
        {
            WaitKind.Seconds => engine.GameTime + TimeEpsilon >= co.ResumeAt,
            WaitKind.Condition => Check(co),
            _ => true,
        };
    }

    private bool Check(Coroutine co)
    {
        try { return co.Condition!(); }
        catch (Exception e)
        {
            engine.ReportHookError(co.Owner, "routine condition", e);
            // The caller still puts the finished routine back in the frame list; the IsDone test
            // drops it in the next pass.
            co.Finish();
            return false;
        }
    }

    public void RunEndOfFramePhase() => RunAll(ref _endOfFrame, ref _endOfFrameSpare, requireEarlierStep: false);

    public void RunFixedPhase() => RunAll(ref _fixed, ref _fixedSpare, requireEarlierStep: true);

    private void RunAll(ref List<Coroutine> current, ref List<Coroutine> spare, bool requireEarlierStep)
    {
        var list = current;
        current = spare;
        foreach (var co in list)
        {
            if (co.IsDone) continue;
            // A routine that yielded at step 5 stays parked while the count is 5 and resumes once
            // it reaches 6.
            if (requireEarlierStep && co.YieldStep >= engine.FixedStepCount) { current.Add(co); continue; }
            Advance(co);
        }
        list.Clear();
        spare = list;
    }

    /// <summary>
    /// Forgets parked routines without finishing them: IsDone stays false and their waiters are not
    /// resumed.
    /// </summary>
    public void Clear()
    {
        _frame.Clear();
        _endOfFrame.Clear();
        _fixed.Clear();
    }
}
