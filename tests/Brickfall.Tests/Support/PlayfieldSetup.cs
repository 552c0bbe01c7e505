using System.Numerics;
using Brickfall.Gameplay;
using Brickfall.Runtime;

namespace Brickfall.Tests.Support;

/// <summary>Crafted boards and hand-placed balls for the running game of a <see cref="GameFixture"/>.</summary>
public static class PlayfieldSetup
{
    /// <summary>The playfield object: walls, lose line, landing edge, board and launcher are its children.</summary>
    public static Transform Playfield(this GameFixture g) => g.Board.Transform.Parent!;

    /// <summary>World point of a playfield point (canvas units).</summary>
    public static Vector2 FieldToWorld(this GameFixture g, Vector2 field)
    {
        var w = g.Playfield().TransformPoint(new Vector3(field, 0));
        return new Vector2(w.X, w.Y);
    }

    /// <summary>Playfield point (canvas units) of a world point.</summary>
    public static Vector2 WorldToField(this GameFixture g, Vector3 world)
    {
        var f = g.Playfield().InverseTransformPoint(world);
        return new Vector2(f.X, f.Y);
    }

    /// <summary>
    /// Waits for the start slide, replaces the board by the given rows (row i laid out at floor index i), puts the board at
    /// anchored height <paramref name="boardY"/>, and lets the bricks pop in with their colliders on.
    /// </summary>
    public static void LayRows(this GameFixture g, float boardY, params int[][] rows)
    {
        while (g.Board.IsMoving) g.Frames(1);
        g.Board.DestroyAllChild();
        g.Frames(1);
        g.Board.GameObject.RectTransform!.AnchoredPosition = new Vector2(0, boardY);
        for (var i = 0; i < rows.Length; i++)
        {
            g.Board.mCurrentFloorIndex = i;
            g.Board.CreateCurrentFloor(rows[i].ToList());
        }
        g.Board.SetAllBrickCollider(true);
        g.RunFor(0.6);
    }

    /// <summary>A ball from the pool, flying from a world point as if the launcher had fired it this turn.</summary>
    public static NewBall LaunchBall(this GameFixture g, Vector2 worldPosition, Vector2 velocity)
    {
        var ball = WidgetPool.Instance!.PopBall();
        ball.InitForNormal(g.Player.mGun!, Vector3.One, velocity, g.Player.GoNextFloor);
        ball.Transform.Position = new Vector3(worldPosition, ball.Transform.Position.Z);
        ball.Shoot();
        g.Player.mShootedBalls.Add(ball);
        return ball;
    }

    public static IEnumerable<T> Live<T>(this GameFixture g) where T : Component =>
        g.Board.mBrickParent!.GameObject.GetComponentsInChildren<T>().Where(c => c.IsAlive());

    /// <summary>Runs frames until the condition holds; false if it did not within the time.</summary>
    public static bool RunUntil(this GameFixture g, Func<bool> condition, double maxSeconds = 10)
    {
        var end = g.Engine.GameTime + maxSeconds;
        while (!condition())
        {
            if (g.Engine.GameTime >= end) return false;
            g.Frames(1);
        }
        return true;
    }

    public static int LogCount(this GameFixture g, string message) => g.Scope.Test.Log.Count(l => l.Message == message);
}
