using System.Numerics;
using Brickfall.Gameplay;
using Brickfall.Runtime;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Gameplay;

public class PoolTests
{
    [Fact]
    public void A_turn_of_60_balls_grows_the_ball_stock_to_60()
    {
        using var g = new GameFixture();
        g.RunFor(1);
        var pool = WidgetPool.Instance!;
        Assert.Equal(50, pool.balls.Count);
        g.Game.mCurrentBallsNum = 60;

        g.Aim(new Vector2(120, 300));
        Assert.Empty(pool.balls);
        Assert.Equal(60, g.Player.mBalls.Count);
        g.RunTurnToEnd();

        Assert.Empty(g.Player.mShootedBalls);
        Assert.Equal(60, pool.balls.Count);
        Assert.Equal(60, pool.balls.Distinct().Count());
        Assert.All(pool.balls, b => Assert.False(b.GameObject.ActiveSelf));
    }

    [Fact]
    public void Twelve_bricks_broken_within_4_s_leave_12_effects_in_stock_each_in_its_brick_colour()
    {
        using var g = new GameFixture();
        g.RunFor(1);
        g.LayRows(300, [1, 1, 1, 1, 1, 1, 1], [1, 1, 1, 1, 1, 0, 0]);
        var pool = WidgetPool.Instance!;
        g.RunFor(4.1); // the effects of the cleared start row come back
        Assert.Equal(10, pool.brickBreakEffects.Count);
        // A second particle system in one stocked effect takes the colour as well.
        var extra = new GameObject("Sparks", rect: false, pool.brickBreakEffects[0].Transform).AddComponent<ParticleSystem>();

        var bricks = g.Live<NewBrick>().ToList();
        Assert.Equal(12, bricks.Count);
        var firstColour = bricks[0].mFace!.Color;
        Assert.NotEqual(firstColour, bricks[^1].mFace!.Color);
        var shown = new List<GameObject>();
        foreach (var brick in bricks)
        {
            var colour = brick.mFace!.Color;
            var at = brick.Transform.Position;
            var next = pool.brickBreakEffects.FirstOrDefault();
            brick.BrickDead(null);
            if (next is null) continue;
            shown.Add(next);
            Assert.True(next.ActiveSelf);
            Assert.Equal(at, next.Transform.Position);
            var systems = next.GetComponentsInChildren<ParticleSystem>();
            Assert.NotEmpty(systems);
            Assert.All(systems, p => Assert.Equal(colour, p.StartColor));
        }
        Assert.Equal(10, shown.Count);
        Assert.Equal(firstColour, extra.StartColor);
        Assert.Empty(pool.brickBreakEffects);

        g.RunFor(3.8);
        Assert.Empty(pool.brickBreakEffects);
        g.RunFor(0.3);
        Assert.Equal(12, pool.brickBreakEffects.Count);
        Assert.Equal(12, pool.brickBreakEffects.Distinct().Count());
        Assert.All(pool.brickBreakEffects, e => Assert.False(e.ActiveSelf));
    }
}
