/*
 * Checks when a tween object may serve again: it must be marked recyclable and be finished or
 * killed, and its next user must find no trace of the last. Object identity shows whether a tween
 * was reused, and hook counters show whether an old callback survived.
 */
using System.Numerics;
using Brickfall.Runtime;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Runtime;

public class TweenPoolTests
{
    [Fact]
    public void A_finished_recyclable_tween_is_reused_with_nothing_left_of_its_last_use()
    {
        using var t = new TestEngine();
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        var firstDone = 0;
        var first = a.DOMoveX(5f, 0.1f).SetEase(Ease.Linear).SetDelay(0.05f).SetLoops(2, LoopType.Yoyo).OnComplete(() => firstDone++).SetRecyclable();
        // The tween lasts 0.05 + 2 × 0.1 = 0.25 seconds, and 30 frames cover half a second.
        t.Frames(30);
        Assert.Equal(1, firstDone);
        Assert.True(first.IsKilled);

        var second = b.DOScale(new Vector3(2f), 0.2f);
        Assert.Same(first, second);
        Assert.False(second.IsKilled);
        Assert.False(second.Recyclable);
        Assert.Same(b, second.Target);
        Assert.Equal((0.2f, 0f, Tween.DefaultEase, 1, LoopType.Restart, true), (second.Duration, second.Delay, second.Ease, second.Loops, second.LoopType, second.AutoKill));
        // The second tween finishes here too; had it kept the old hook, firstDone would reach 2.
        t.Frames(30);
        Assert.Equal(1, firstDone);
        Assert.Equal(new Vector3(2f), b.LocalScale);
        Assert.Equal(0f, a.Position.X, 5); // the yoyo came back and nothing moved it since
    }

    [Fact]
    public void Tweens_not_marked_recyclable_or_still_held_are_never_handed_out_again()
    {
        using var t = new TestEngine();
        var a = new GameObject("a").Transform;
        var kept = a.DOMoveX(1f, 0.05f);
        var paused = a.DOMoveY(1f, 0.05f).SetRecyclable();
        // A paused tween is unfinished, so its caller can still resume it, as happens below.
        // Handing it out would lose the move in Y.
        paused.Pause();
        t.Frames(10);
        Assert.True(kept.IsKilled);

        var next = a.DOLocalMoveX(3f, 0.05f);
        Assert.NotSame(kept, next);
        Assert.NotSame(paused, next);
        paused.PlayForward();
        t.Frames(10);
        Assert.Equal(new Vector3(3f, 1f, 0f), a.Position);
    }

    [Fact]
    public void A_killed_recyclable_tween_runs_no_hook_and_its_object_serves_the_next_tween()
    {
        using var t = new TestEngine();
        var a = new GameObject("a").Transform;
        var ran = false;
        var killed = a.DOMoveX(1f, 0.5f).OnComplete(() => ran = true).SetRecyclable();
        t.Frames(2);
        a.DOKill();
        t.Frames(2);
        var next = a.DOMoveY(2f, 0.05f);
        Assert.Same(killed, next);
        t.Frames(10);
        // Covers both the kill itself and the completion of the tween that took over the object.
        Assert.False(ran);
        Assert.Equal(2f, a.Position.Y, 5);
    }
}
