/*
 * Checks that a brick taken from the WidgetPool cannot be told from a newly built one. A used
 * brick is put through hits and warnings, broken with BrickDead, which returns it to the pool, and
 * fetched again with NewBrick.Create. NewBrick.Instantiate supplies a fresh brick that bypasses
 * the pool for comparison. Placement is Init's task, so the two are compared before Init without
 * it and after Init in full.
 */
using System.Numerics;
using Brickfall.Gameplay;
using Brickfall.Runtime;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Gameplay;

public class BrickPoolTests
{
    /// <summary>What a player or the board can see of a brick.</summary>
    private sealed record BrickState(
        int Rank, int Row, int Column, bool IsDouble, string? Label, Color Face, Vector3 Scale, Vector3 LabelScale,
        Vector2 Anchored, Transform? Parent, bool Active, bool Warning, bool ColliderOn, int Colours, int DoubleColours)
    {
        /// <summary>
        /// Copies the values at the moment of the call, so record equality compares two bricks
        /// field by field. The colour lists are compared by length only.
        /// </summary>
        public static BrickState Of(NewBrick b) => new(
            b.mRank, b.mRow, b.mColumn, b.mIsDouble, b.mRankText!.Content, b.mFace!.Color, b.Transform.LocalScale,
            b.mRankText.Transform.LocalScale, b.GameObject.RectTransform!.AnchoredPosition, b.Transform.Parent,
            b.GameObject.ActiveSelf, b.IsWarning, b.mCollider!.Enabled, b.mColorsList.Count, b.mDoubleColorsList.Count);
    }

    [Theory]
    // row, column, double, what the brick went through before it broke
    [InlineData(0, 0, false, "nothing")]
    [InlineData(4, 3, false, "hit")]
    [InlineData(19, 6, true, "hit")]
    [InlineData(5, 2, false, "warning pulse")]
    [InlineData(7, 1, true, "warning pulse and hit")]
    public void A_brick_from_the_pool_is_in_the_state_of_a_new_one(int row, int column, bool isDouble, string history)
    {
        using var g = new GameFixture();
        g.LayRows(300, [1, 1, 1, 1, 1, 1, 0]);
        var pool = WidgetPool.Instance!;
        var parent = g.Board.mBrickParent!;
        var used = g.Live<NewBrick>().First();
        // A high rank lets the brick survive the hit, so that BrickDead below is what breaks it,
        // in the middle of its effects.
        used.mRank = 50;
        if (history.Contains("warning")) used.UpdateWarningState(used.mRow + 7);
        if (history.Contains("hit")) used.BrickHit();
        Assert.Equal(history.Contains("warning"), used.IsWarning);
        g.Frames(1); // mid hit animation, mid pulse
        used.BrickDead(null);
        Assert.False(used.GameObject.ActiveSelf);
        Assert.Contains(used, pool.bricks);

        var reused = NewBrick.Create();
        // The rest of the test depends on getting this very brick back, since another one would
        // carry no history to clean up.
        Assert.Same(used, reused);
        Assert.DoesNotContain(used, pool.bricks);
        var fresh = NewBrick.Instantiate();
        Assert.NotSame(fresh, reused);
        // Placement (parent, position, scales) is Init's to set; everything else is as a new brick has it.
        static BrickState Unplaced(NewBrick b) => BrickState.Of(b) with { Parent = null, Anchored = default, Scale = default, LabelScale = default };
        Assert.Equal(Unplaced(fresh), Unplaced(reused));

        reused.Init(parent, row, column, isDouble);
        fresh.Init(parent, row, column, isDouble);
        Assert.Equal(BrickState.Of(fresh), BrickState.Of(reused));
        // Rank is the row plus one, doubled for a double brick: row 19 gives 40 when doubled, and
        // row 4 gives 5.
        Assert.Equal((row + 1) * (isDouble ? 2 : 1), reused.mRank);

        g.RunFor(0.6); // popped in; no old tween of the label or the brick runs on
        // Compared again after time has passed, because a tween left from the earlier life would
        // change the reused brick only as frames run.
        Assert.Equal(BrickState.Of(fresh), BrickState.Of(reused));
        Assert.Equal(Vector3.One, reused.Transform.LocalScale);
        Assert.Equal(Vector3.One, reused.mRankText!.Transform.LocalScale);
    }

    [Fact]
    public void A_broken_brick_goes_back_once_and_a_reused_one_is_hit_like_a_new_one()
    {
        using var g = new GameFixture();
        g.LayRows(300, [1, 1, 1, 1, 1, 1, 0]);
        var pool = WidgetPool.Instance!;
        // The pool may already hold bricks, so the test measures the change and not the total.
        var stocked = pool.bricks.Count;
        var brick = g.Live<NewBrick>().First();
        brick.BrickDead(null);
        // The second call must do nothing. A brick stored twice could be handed out to two places
        // on the board at once.
        brick.BrickDead(null);
        Assert.Equal(stocked + 1, pool.bricks.Count);

        var again = NewBrick.Create();
        // Row 1 gives rank 2, so the first hit leaves the brick standing with label 1 and the
        // second breaks it and sends it back to the pool.
        again.Init(g.Board.mBrickParent!, 1, 0, doubleRank: false);
        Assert.Equal(2, again.mRank);
        again.BrickHit();
        Assert.Equal(1, again.mRank);
        Assert.Equal("1", again.mRankText!.Content);
        again.BrickHit();
        Assert.Contains(again, pool.bricks);
        Assert.False(again.GameObject.ActiveSelf);
    }
}
