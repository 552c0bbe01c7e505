/*
 * Pins down the order in which a frame polls input, calls component hooks, steps physics, resumes
 * coroutines and draws, and when activation and destruction take effect. Recorder adds a word to
 * its list for each hook it receives. The fakes for physics, rendering and input run a callback,
 * which can write to the same list, so one sequence shows the whole frame. Some tests clear the
 * list after their setup so that only later calls are compared.
 */
using System.Collections;
using Brickfall.Runtime;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Runtime;

public class FrameOrderTests
{
    private sealed class Recorder : Component
    {
        public List<string> Events = new();
        protected internal override void Awake() => Events.Add("awake");
        protected internal override void OnEnable() => Events.Add("enable");
        protected internal override void Start() => Events.Add("start");
        protected internal override void FixedUpdate() => Events.Add("fixed");
        protected internal override void Update() => Events.Add("update");
        protected internal override void LateUpdate() => Events.Add("late");
        protected internal override void OnDisable() => Events.Add("disable");
        protected internal override void OnDestroy() => Events.Add("destroy");
        protected internal override void OnCollisionEnter2D(Collision2D c) => Events.Add("contact");
    }

    private sealed class FakePhysics(Action onStep) : IPhysicsSystem
    {
        public void Step(float dt) => onStep();
    }

    private sealed class FakeRenderer(Action onRender) : IFrameRenderer
    {
        public void Render(Engine engine) => onRender();
    }

    /// <summary>
    /// Logs the name each time the wait is over. Nothing is logged before the first yield, so
    /// starting the coroutine leaves no entry.
    /// </summary>
    private static IEnumerator Wait(List<string> log, string name, object wait)
    {
        while (true)
        {
            yield return wait;
            log.Add(name);
        }
    }

    [Fact]
    public void One_frame_runs_its_phases_in_the_documented_order()
    {
        // 0.02 s is exactly one fixed step, so each frame holds one step; with frames of 1/60 s
        // some would hold none.
        using var t = new TestEngine(frameDelta: 0.02);
        var go = new GameObject("probe");
        var rec = go.AddComponent<Recorder>();
        var log = rec.Events;
        t.Engine.Physics = new FakePhysics(() => log.Add("physics"));
        t.Engine.Renderer = new FakeRenderer(() => log.Add("draw"));
        t.Engine.InputSource = new InputProbe(() => log.Add("input"));
        t.Engine.MainThread.Post(() => log.Add("posted"));
        rec.StartCoroutine(Wait(log, "after-step", WaitForFixedUpdate.Instance));
        rec.StartCoroutine(Wait(log, "next-frame", null!));
        rec.StartCoroutine(Wait(log, "seconds", new WaitForSeconds(0)));
        rec.StartCoroutine(Wait(log, "end-of-frame", WaitForEndOfFrame.Instance));
        // Drops the "awake" and "enable" that AddComponent has already caused, so the log begins
        // with the first frame.
        log.Clear();

        t.Frame();
        t.Frame();
        EngineObject.Destroy(go);
        t.Frame();

        // "posted" and "start" happen once and so stand only in the first row. In the third the
        // object already counts as destroyed: it gets no updates and its coroutines do not resume,
        // while physics and drawing still run and its "disable" and "destroy" come last.
        Assert.Equal(new[]
        {
            "input", "posted", "start", "fixed", "physics", "after-step", "update", "next-frame", "seconds", "late", "draw", "end-of-frame",
            "input", "fixed", "physics", "after-step", "update", "next-frame", "seconds", "late", "draw", "end-of-frame",
            "input", "physics", "draw", "disable", "destroy",
        }, log);
    }

    [Fact]
    public void Creation_hook_runs_inside_AddComponent_and_start_before_first_update()
    {
        using var t = new TestEngine();
        var rec = new GameObject("a").AddComponent<Recorder>();
        Assert.Equal(new[] { "awake", "enable" }, rec.Events);
        t.Frame();
        // There is no "fixed" here, as a single frame of 1/60 s is shorter than the 0.02 s step.
        Assert.Equal(new[] { "awake", "enable", "start", "update", "late" }, rec.Events);
    }

    [Fact]
    public void Activation_changes_reach_the_whole_subtree_and_inactive_objects_get_no_updates()
    {
        using var t = new TestEngine(frameDelta: 0.02);
        var parent = new GameObject("parent");
        var child = new GameObject("child", rect: false, parent.Transform);
        var rec = child.AddComponent<Recorder>();
        t.Frame();
        rec.Events.Clear();

        parent.SetActive(false);
        // The child's own flag stays set while its parent is off, which is why it becomes active
        // again with the parent without a call of its own.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        t.Frame();
        parent.SetActive(true);
        t.Frame();

        // The frame spent inactive adds nothing, and "start" does not come a second time because
        // it ran in the first frame.
        Assert.Equal(new[] { "disable", "enable", "fixed", "update", "late" }, rec.Events);
    }

    [Fact]
    public void A_component_added_to_an_inactive_object_wakes_when_the_object_is_activated()
    {
        using var t = new TestEngine();
        var go = new GameObject("off");
        go.SetActive(false);
        var rec = go.AddComponent<Recorder>();
        // On an inactive object even "awake" is held back until the first activation.
        Assert.Empty(rec.Events);
        go.SetActive(true);
        Assert.Equal(new[] { "awake", "enable" }, rec.Events);
    }

    [Fact]
    public void Destroyed_objects_and_their_components_count_as_empty_at_once_and_go_at_the_end_of_the_frame()
    {
        using var t = new TestEngine();
        var root = new GameObject("root");
        var child = new GameObject("child", rect: false, root.Transform);
        var rec = child.AddComponent<Recorder>();
        t.Frame();
        rec.Events.Clear();

        EngineObject.Destroy(root);
        // A second Destroy of the same object must change nothing; the single "disable" and
        // "destroy" below confirm it.
        EngineObject.Destroy(root);

        Assert.False(root.IsAlive());
        Assert.False(child.IsAlive());
        Assert.False(rec.IsAlive());
        // IsAlive can be called on a null reference and answers false, so callers need no null
        // check of their own.
        Assert.False(((EngineObject?)null).IsAlive());
        // Destruction has two stages: the whole subtree reads as dead at once, but the hooks and
        // the removal from the scene wait for the frame to run.
        Assert.Empty(rec.Events);
        Assert.Contains(root, t.Engine.SceneManager.ActiveScene.RootObjects);
        t.Frame();
        Assert.Equal(new[] { "disable", "destroy" }, rec.Events);
        Assert.DoesNotContain(root, t.Engine.SceneManager.ActiveScene.RootObjects);
        Assert.Empty(t.Engine.FindObjectsOfType<Recorder>());
    }

    [Fact]
    public void Physics_steps_follow_game_time_at_fifty_per_second()
    {
        using var t = new TestEngine();
        var steps = 0;
        t.Engine.Physics = new FakePhysics(() => steps++);
        t.RunFor(1.0);
        // Sixty frames of 1/60 s must give fifty steps of 0.02 s, so the time left over in one
        // frame has to be carried into the next.
        Assert.Equal(50, steps);
    }

    [Fact]
    public void Find_objects_of_type_sees_active_components_across_the_scene_and_the_persistent_scene()
    {
        using var t = new TestEngine();
        var a = new GameObject("a").AddComponent<Recorder>();
        var kept = new GameObject("kept");
        kept.DontDestroyOnLoad();
        var b = kept.AddComponent<Recorder>();
        var off = new GameObject("off");
        off.AddComponent<Recorder>();
        off.SetActive(false);

        // The active scene's component is expected before the persistent scene's, and the one on
        // the switched-off object is left out.
        Assert.Equal(new[] { a, b }, t.Engine.FindObjectsOfType<Recorder>());
    }

    private sealed class InputProbe(Action onPoll) : IInputSource
    {
        public void Poll(InputState state) => onPoll();
    }
}
