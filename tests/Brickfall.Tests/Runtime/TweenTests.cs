/*
 * Checks tweens from the easing curves up to whole animations: end values, loops, delays, hooks,
 * killing and memory use. Tests step a TestEngine by hand, so elapsed time is exact and expected
 * values follow from it. By default a frame is a sixtieth of a second; the loop and animation
 * tests take steps of 0.05 so that their times fall on whole frames. Most use linear easing, where
 * progress equals elapsed time divided by duration.
 */
using System.Numerics;
using Brickfall.Runtime;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Runtime;

public class TweenTests
{
    /// <summary>
    /// InOutQuad is sampled on both sides of its middle because each half has its own formula: 2 ×
    /// 0.25² = 0.125, and 1 - 2 × 0.25² = 0.875.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutBack, 1f, 1f)]
    [InlineData(Ease.OutBack, 0f, 0f)]
    public void Easings_have_their_known_values(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void OutBack_overshoots_before_settling()
    {
        // Samples the curve in steps of 0.01, ends included. The range fails both a curve clamped
        // at 1 and one that overshoots by much more than a tenth.
        var peak = Enumerable.Range(0, 101).Max(i => Easing.Evaluate(Ease.OutBack, i / 100f));
        Assert.InRange(peak, 1.09f, 1.11f);
    }

    [Fact]
    public void A_move_reaches_its_end_after_its_duration_and_runs_its_hook_once()
    {
        using var t = new TestEngine();
        var tr = new GameObject("mover").Transform;
        var done = 0;
        tr.DOMoveX(3f, 0.5f).SetEase(Ease.Linear).OnComplete(() => done++);
        t.Frames(15);
        // 15 frames are 0.25 seconds, half the duration, so half the distance.
        Assert.Equal(1.5f, tr.Position.X, 3);
        t.Frames(15);
        Assert.Equal(3f, tr.Position.X, 5);
        // Runs on past the end, so that a hook called on each later frame would be counted.
        t.Frames(10);
        Assert.Equal(1, done);
        Assert.Equal(0, t.Engine.Tweens.PlayingCount);
    }

    /// <summary>
    /// At 0.75 both loop types are halfway through the second cycle and cannot be told apart. At
    /// 0.9 that cycle is at 0.8, which Restart shows as 0.8 and Yoyo as 0.2. Three yoyo legs end at
    /// the far side, hence 1.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, 0.75, 0.5f)]
    [InlineData(LoopType.Yoyo, 2, 0.75, 0.5f)]
    [InlineData(LoopType.Yoyo, 2, 0.9, 0.2f)]
    [InlineData(LoopType.Restart, 2, 0.9, 0.8f)]
    [InlineData(LoopType.Yoyo, 3, 1.5, 1f)]
    public void Loops_restart_or_come_back(LoopType type, int loops, double at, float expectedX)
    {
        using var t = new TestEngine(frameDelta: 0.05);
        var tr = new GameObject("looper").Transform;
        var tween = tr.DOLocalMoveX(1f, 0.5f).SetEase(Ease.Linear).SetLoops(loops, type);
        Assert.Equal(0.5f * loops, tween.FullDuration, 5);
        t.RunFor(at);
        Assert.Equal(expectedX, tr.LocalPosition.X, 3);
    }

    [Fact]
    public void An_endless_loop_keeps_going_and_dies_with_its_target_without_completing()
    {
        using var t = new TestEngine();
        var go = new GameObject("pulse");
        var completed = false;
        var tween = go.Transform.DOScale(1.5f, 0.5f).SetLoops(-1).OnComplete(() => completed = true);
        Assert.True(float.IsPositiveInfinity(tween.FullDuration));
        t.RunFor(3);
        Assert.True(tween.IsPlaying);
        EngineObject.Destroy(go);
        // The kill is checked after frames have run, not straight after Destroy.
        t.Frames(2);
        Assert.True(tween.IsKilled);
        Assert.False(completed);
        Assert.Equal(0, t.Engine.Tweens.PlayingCount);
    }

    [Fact]
    public void A_preconfigured_animation_plays_forward_backwards_and_restarts()
    {
        using var t = new TestEngine(frameDelta: 0.05);
        var go = new GameObject("panel");
        var anim = go.AddComponent<TweenAnimation>();
        anim.Kind = TweenAnimationKind.Scale;
        anim.From = new Vector3(0.5f);
        anim.To = Vector3.One;
        anim.Duration = 0.2f;
        anim.Delay = 0.1f;
        anim.Loops = 2;
        anim.LoopType = LoopType.Yoyo;
        anim.Ease = Ease.Linear;
        // One delay and two legs: 0.1 + 2 × 0.2.
        Assert.Equal(0.5f, anim.FullDuration, 5);

        anim.DOPlayForward();
        t.RunFor(0.2);
        // 0.1 seconds remain after the delay, half a leg, so the scale is halfway from 0.5 to 1.
        Assert.Equal(0.75f, go.Transform.LocalScale.X, 3);
        t.RunFor(0.5);
        // The total of 0.7 is past the end, and the yoyo has returned to From.
        Assert.Equal(0.5f, go.Transform.LocalScale.X, 3);

        anim.DOPlayBackwards();
        t.RunFor(0.2);
        // Playing back 0.2 from the end at 0.5 reaches 0.3. Less the delay, that is 0.2, the
        // turning point between the legs.
        Assert.Equal(1f, go.Transform.LocalScale.X, 3);

        anim.DORestart();
        // The start value must show at once, before a frame runs.
        Assert.Equal(0.5f, go.Transform.LocalScale.X, 3);
        t.RunFor(0.15);
        // 0.05 seconds into the leg is a quarter of the way: 0.5 + 0.25 × 0.5.
        Assert.Equal(0.625f, go.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Killing_by_target_stops_its_tweens()
    {
        using var t = new TestEngine();
        var tr = new GameObject("a").Transform;
        var tween = tr.DOMoveY(5, 1);
        t.Frames(5);
        tr.DOKill();
        // Taken after the kill and about a twelfth of a second into a one-second move, so a tween
        // still running would change it.
        var y = tr.Position.Y;
        t.Frames(5);
        Assert.True(tween.IsKilled);
        Assert.Equal(y, tr.Position.Y);
    }

    [Fact]
    public void Starting_a_move_allocates_only_its_tween()
    {
        using var t = new TestEngine();
        var movers = Enumerable.Range(0, 40).Select(i => new GameObject($"mover{i}").Transform).ToArray();
        var done = 0;
        // One delegate is shared by all moves and made before measuring, so it does not count
        // against them.
        Action hook = () => done++;
        // Warm up the JIT and the manager's lists.
        foreach (var tr in movers) tr.DOMoveX(1f, 0.1f).OnComplete(hook);
        t.Frames(10);

        long allocated = 0;
        foreach (var tr in movers)
        {
            // Counts this thread only, and only around the call that starts the move; running the
            // frames is left out.
            long before = GC.GetAllocatedBytesForCurrentThread();
            tr.DOMoveX(2f, 0.1f).OnComplete(hook);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        t.Frames(10);

        // A tween object is about 100 bytes; a setter closure and its delegate per move would double that.
        Assert.InRange(allocated / movers.Length, 1, 128);
        // 40 hooks from the warm-up and 40 from the measured round.
        Assert.Equal(80, done);
        Assert.All(movers, tr => Assert.Equal(2f, tr.Position.X, 5));
    }
}
