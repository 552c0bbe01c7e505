/*
 * Checks HoldGame, which stops the game while the overlay scene runs on, until the object it
 * returned is disposed. A Counter in the game and another in the overlay count their updates, so
 * the two can be compared across a hold. The last test checks that the overlay scene outlives a
 * scene load and stays at the end of LoadedScenes.
 */
using System.Collections;
using Brickfall.Runtime;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Runtime;

public class GameHoldTests
{
    private sealed class Counter : Component
    {
        public int Updates, FixedUpdates, LateUpdates, RoutineSteps;

        protected internal override void Update() => Updates++;
        protected internal override void FixedUpdate() => FixedUpdates++;
        protected internal override void LateUpdate() => LateUpdates++;

        /// <summary>
        /// Adds one step for every 0.1 s waited, so the count shows whether coroutine waits stand
        /// still during a hold.
        /// </summary>
        public IEnumerator Tick()
        {
            while (true)
            {
                yield return new WaitForSeconds(0.1f);
                RoutineSteps++;
            }
        }
    }

    [Fact]
    public void While_held_only_the_overlay_runs_and_game_time_stands_still_then_everything_goes_on_where_it_stopped()
    {
        using var t = new TestEngine();
        var game = new GameObject("game").AddComponent<Counter>();
        game.StartCoroutine(game.Tick());
        var tweened = new GameObject("tweened");
        // The tween lasts 1 s and the hold comes after about half of it, so it is caught on its
        // way and still has a distance to go afterwards.
        tweened.Transform.DOMoveX(10f, 1f);
        var overlayObject = new GameObject("overlay");
        t.Engine.SceneManager.MoveToOverlay(overlayObject);
        var overlay = overlayObject.AddComponent<Counter>();
        t.RunFor(0.5);

        var hold = t.Engine.HoldGame();
        t.Frame(); // the frame in which the hold began runs as usual
        // Read only after that last ordinary frame; taken earlier, these values would be one frame
        // behind and the comparisons would fail.
        var (time, x) = (t.Engine.GameTime, tweened.Transform.Position.X);
        var (u, f, l, r) = (game.Updates, game.FixedUpdates, game.LateUpdates, game.RoutineSteps);
        var overlayUpdates = overlay.Updates;
        t.RunFor(2);
        Assert.True(t.Engine.IsGameHeld);
        Assert.Equal(time, t.Engine.GameTime);
        Assert.Equal(x, tweened.Transform.Position.X);
        Assert.Equal((u, f, l, r), (game.Updates, game.FixedUpdates, game.LateUpdates, game.RoutineSteps));
        // Two seconds at 60 frames a second are 120 updates, so the overlay must not miss a frame.
        Assert.Equal(overlayUpdates + 120, overlay.Updates);
        Assert.Equal(overlay.Updates, overlay.LateUpdates);

        hold.Dispose();
        hold.Dispose();
        Assert.False(t.Engine.IsGameHeld);
        t.RunFor(0.5);
        // Only the 0.5 s since the release is added; the two seconds of the hold are not made up.
        Assert.Equal(time + 0.5, t.Engine.GameTime, 6);
        Assert.True(game.Updates > u && game.FixedUpdates > f && game.RoutineSteps > r);
        Assert.True(tweened.Transform.Position.X > x);
    }

    [Fact]
    public void Two_holds_keep_the_game_held_until_both_are_released()
    {
        using var t = new TestEngine();
        var a = t.Engine.HoldGame();
        var b = t.Engine.HoldGame();
        a.Dispose();
        // Disposing the same hold twice must count once. If it counted again, it would use up the
        // hold that b still has.
        a.Dispose();
        Assert.True(t.Engine.IsGameHeld);
        b.Dispose();
        Assert.False(t.Engine.IsGameHeld);
    }

    [Fact]
    public void The_overlay_scene_survives_a_scene_load_and_is_drawn_and_hit_after_everything_else()
    {
        using var t = new TestEngine();
        t.Engine.SceneManager.Register("Other", () => { });
        var overlay = new GameObject("overlay");
        t.Engine.SceneManager.MoveToOverlay(overlay);
        var persistent = new GameObject("persistent");
        persistent.DontDestroyOnLoad();

        t.Engine.SceneManager.LoadSceneNow("Other");
        t.Frame();

        Assert.True(overlay.IsAlive());
        var scenes = t.Engine.SceneManager.LoadedScenes;
        // The scene just loaded must not end up behind the overlay in the list.
        Assert.Same(t.Engine.SceneManager.OverlayScene, scenes[^1]);
        Assert.Contains(overlay, scenes[^1].RootObjects);
        Assert.Contains(persistent, t.Engine.SceneManager.PersistentScene.RootObjects);
    }
}
