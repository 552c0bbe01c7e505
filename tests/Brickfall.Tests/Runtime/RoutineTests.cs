/*
 * Checks when coroutines resume and when they stop. Host is an empty component that serves to
 * start them, and each test runs a TestEngine by frames, so the frame or step in which a routine
 * went on can be compared exactly. Routines write to a list or a captured variable, which the test
 * reads between frames. Frames run before StartCoroutine shift the frame numbers that are
 * expected.
 */
using System.Collections;
using Brickfall.Runtime;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Runtime;

public class RoutineTests
{
    private sealed class Host : Component { }

    private static Host NewHost() => new GameObject("host").AddComponent<Host>();

    private static IEnumerator Record(List<int> frames, object? wait, int repeats = 1)
    {
        for (var i = 0; i < repeats; i++)
        {
            yield return wait;
            frames.Add(Time.FrameCount);
        }
    }

    [Fact]
    public void A_routine_runs_at_once_up_to_its_first_wait()
    {
        using var t = new TestEngine();
        var log = new List<string>();
        IEnumerator R() { log.Add("before"); yield return null; log.Add("after"); }
        NewHost().StartCoroutine(R());
        Assert.Equal(new[] { "before" }, log);
        t.Frame();
        Assert.Equal(new[] { "before", "after" }, log);
    }

    [Fact]
    public void Seconds_are_game_time_and_resume_in_the_first_frame_past_them()
    {
        using var t = new TestEngine();
        var host = NewHost();
        t.Frame();
        var frames = new List<int>();
        // The one WaitForSeconds object is yielded three times, so each yield must count its 0.1
        // seconds from the start: 1 + 6 = 7, then 13, then 19.
        host.StartCoroutine(Record(frames, new WaitForSeconds(0.1f), repeats: 3));
        t.Frames(30);
        // Started in frame 1 (t = 1/60): 0.1 s is six frames later at 60 fps.
        Assert.Equal(new[] { 7, 13, 19 }, frames);
    }

    [Fact]
    public void Waiting_for_the_end_of_the_frame_resumes_in_the_same_frame_and_next_frame_in_the_next()
    {
        using var t = new TestEngine();
        var host = NewHost();
        var seen = new List<string>();
        IEnumerator R()
        {
            yield return WaitForEndOfFrame.Instance;
            seen.Add($"eof@{Time.FrameCount}");
            yield return null;
            seen.Add($"next@{Time.FrameCount}");
            yield return WaitForEndOfFrame.Instance;
            seen.Add($"eof@{Time.FrameCount}");
        }
        // Frame 1 passes before the start, so the routine's first wait ends with frame 2. The null
        // wait then leads to frame 3, whose end also serves the last wait, leaving nothing for
        // frame 4.
        t.Frame();
        host.StartCoroutine(R());
        t.Frames(3);
        Assert.Equal(new[] { "eof@2", "next@3", "eof@3" }, seen);
    }

    [Fact]
    public void A_physics_step_wait_resumes_after_the_next_step_and_a_condition_when_it_holds()
    {
        using var t = new TestEngine(frameDelta: 0.01);
        var host = NewHost();
        var steps = new List<long>();
        var flag = false;
        var conditionFrame = -1;
        // FixedStepCount is read on resuming, so the values 1 and 2 show that each wait lasts for
        // one step.
        IEnumerator Steps() { for (var i = 0; i < 2; i++) { yield return WaitForFixedUpdate.Instance; steps.Add(t.Engine.FixedStepCount); } }
        IEnumerator Cond() { yield return new WaitUntil(() => flag); conditionFrame = Time.FrameCount; }
        host.StartCoroutine(Steps());
        host.StartCoroutine(Cond());
        t.Frames(3);
        Assert.Equal(-1, conditionFrame);
        // Set between frames 3 and 4, so the condition is first found true in frame 4; until then
        // -1 shows that the routine has not gone on.
        flag = true;
        t.Frames(2);
        Assert.Equal(new long[] { 1, 2 }, steps);
        Assert.Equal(4, conditionFrame);
    }

    [Fact]
    public void Routines_wait_for_nested_routines_and_for_other_routines()
    {
        using var t = new TestEngine();
        var host = NewHost();
        var log = new List<string>();
        IEnumerator Inner(string name) { yield return null; yield return null; log.Add(name); }
        IEnumerator Outer()
        {
            // A yielded enumerator is run to its end as part of this routine, whereas other is a
            // routine of its own and only its handle is waited for. Outer logs last because it
            // goes on after both.
            yield return Inner("nested");
            var other = host.StartCoroutine(Inner("other"));
            yield return other;
            log.Add("outer");
        }
        host.StartCoroutine(Outer());
        t.Frames(10);
        Assert.Equal(new[] { "nested", "other", "outer" }, log);
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    [InlineData("deactivate-parent")]
    [InlineData("stop-one")]
    [InlineData("stop-all")]
    public void A_routine_stops_when_its_object_goes_or_when_it_is_stopped(string how)
    {
        using var t = new TestEngine();
        var parent = new GameObject("parent");
        var host = new GameObject("host", rect: false, parent.Transform).AddComponent<Host>();
        var ticks = 0;
        // Does not end by itself, so IsDone can only become true by the stop under test. It runs
        // to its first yield before any frame, so two frames give two ticks.
        IEnumerator Tick() { while (true) { yield return null; ticks++; } }
        var co = host.StartCoroutine(Tick());
        t.Frames(2);
        switch (how)
        {
            case "deactivate": host.GameObject.SetActive(false); break;
            case "destroy": EngineObject.Destroy(host.GameObject); break;
            case "deactivate-parent": parent.SetActive(false); break;
            case "stop-one": host.StopCoroutine(co); break;
            case "stop-all": host.StopAllCoroutines(); break;
        }
        var before = ticks;
        t.Frames(3);
        // Being active again must not bring the routine back, so ticks has to keep its value over
        // three more frames.
        if (how.StartsWith("deactivate")) { host.GameObject.SetActive(true); parent.SetActive(true); t.Frames(3); }
        Assert.Equal(2, before);
        Assert.Equal(before, ticks);
        Assert.True(co.IsDone);
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        using var t = new TestEngine();
        var host = NewHost();
        host.GameObject.SetActive(false);
        var ran = false;
        IEnumerator R() { ran = true; yield break; }
        // A refused start still returns a handle, already done, and the body of R is not entered.
        var co = host.StartCoroutine(R());
        Assert.False(ran);
        Assert.True(co.IsDone);
        Assert.Contains(t.Log, l => l.Level == LogLevel.Warning && l.Message.Contains("inactive"));
    }

    [Fact]
    public void Destroying_an_object_inside_its_own_routine_or_trigger_style_callback_is_safe()
    {
        using var t = new TestEngine();
        var host = NewHost();
        var after = false;
        // The object is destroyed while its own routine is running, and twice over; the routine
        // reaches its next yield and is not resumed after it.
        IEnumerator R() { yield return null; EngineObject.Destroy(host.GameObject); EngineObject.Destroy(host.GameObject); yield return null; after = true; }
        host.StartCoroutine(R());
        t.Frames(4);
        Assert.False(after);
        Assert.False(host.IsAlive());
    }

    [Fact]
    public void A_delayed_destroy_after_a_scene_change_does_not_touch_the_new_scene()
    {
        using var t = new TestEngine();
        t.Engine.SceneManager.Register("A", () => new GameObject("a-object"));
        t.Engine.SceneManager.Register("B", () => new GameObject("b-object"));
        t.Engine.SceneManager.LoadSceneNow("A");
        var keeper = new GameObject("keeper");
        keeper.DontDestroyOnLoad();
        var host = keeper.AddComponent<Host>();
        var victim = t.Engine.SceneManager.ActiveScene.RootObjects[0];
        IEnumerator Later() { yield return new WaitForSeconds(0.2f); EngineObject.Destroy(victim); }
        host.StartCoroutine(Later());
        // B is loaded before the 0.2 seconds are up, so Destroy gets an object of the scene that
        // was replaced. keeper lives on across the load, which is what lets its routine reach that
        // call.
        t.Engine.SceneManager.LoadScene("B");
        t.RunFor(0.5);
        Assert.Equal("B", t.Engine.SceneManager.ActiveScene.Name);
        Assert.Equal("b-object", Assert.Single(t.Engine.SceneManager.ActiveScene.RootObjects).Name);
        Assert.True(keeper.IsAlive());
    }
}
