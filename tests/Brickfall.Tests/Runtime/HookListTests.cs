/*
 * Checks which components get their hooks in a frame, and in what order, when they are switched,
 * destroyed, moved or created. Each test builds objects on a TestEngine, lets the loggers append
 * "name.hook" to one shared list, runs frames and compares the list with an exact sequence. The
 * sequences show starts first, then the update pass, then the late pass, with components in
 * creation order inside each pass. Where starts are not the point, a first frame gets them over
 * with and the list is cleared.
 */
using Brickfall.Runtime;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Runtime;

/// <summary>The frame loop keeps per-hook lists; changes made while a list is walked must act exactly as documented.</summary>
public class HookListTests
{
    private class Logger : Component
    {
        /// <summary>
        /// Has to be set before the first frame, because the hooks append to it without a null
        /// check; Make does so right after AddComponent.
        /// </summary>
        public List<string> Log = null!;
        public Action? OnUpdate;
        protected internal override void Start() => Log.Add(Name + ".start");
        protected internal override void Update()
        {
            Log.Add(Name + ".update");
            // Runs after the component's own line is logged, so whatever it changes happens in the
            // middle of the update pass.
            OnUpdate?.Invoke();
        }
        protected internal override void LateUpdate() => Log.Add(Name + ".late");
    }

    // Inherits its hooks from a base that overrides them.
    private sealed class DerivedLogger : Logger;

    private sealed class LateOnly : Component
    {
        public List<string> Log = null!;
        protected internal override void LateUpdate() => Log.Add(Name + ".late");
    }

    private sealed class NoHooks : Component
    {
        public bool DidStart;
        protected internal override void Start() => DidStart = true;
    }

    private static T Make<T>(string name, List<string> log) where T : Logger, new()
    {
        var c = new GameObject(name).AddComponent<T>();
        c.Log = log;
        return c;
    }

    [Fact]
    public void Changes_during_the_update_pass_touch_only_components_later_in_the_order()
    {
        using var t = new TestEngine();
        var log = new List<string>();
        var a = Make<Logger>("a", log);
        var b = Make<DerivedLogger>("b", log);
        var c = Make<Logger>("c", log);
        var d = Make<Logger>("d", log);
        var e = Make<Logger>("e", log);
        var f = Make<Logger>("f", log);
        t.Frame();
        // Both e and a have started by now, so switching them back on must not log a second start.
        e.GameObject.SetActive(false);
        a.Enabled = false;
        log.Clear();

        Logger? added = null;
        b.OnUpdate = () =>
        {
            a.Enabled = true; // already passed: no update this frame
            c.Enabled = false; // not reached yet: skipped
            EngineObject.Destroy(d.GameObject); // gone at once
            e.GameObject.SetActive(true); // started before, reached later: updated
            added = Make<Logger>("new", log); // starts next frame
        };
        t.Frame();

        // a missed the update pass but was enabled before the late pass, hence "a.late" without
        // "a.update".
        Assert.Equal(new[] { "b.update", "e.update", "f.update", "a.late", "b.late", "e.late", "f.late" }, log);
        log.Clear();
        b.OnUpdate = null;
        t.Frame();
        Assert.Equal(new[]
        {
            "new.start",
            "a.update", "b.update", "e.update", "f.update", "new.update",
            "a.late", "b.late", "e.late", "f.late", "new.late",
        }, log);
        Assert.False(d.IsAlive());
        Assert.NotNull(added);
    }

    [Fact]
    public void Components_with_only_some_hooks_get_those_and_still_start()
    {
        using var t = new TestEngine();
        var log = new List<string>();
        var late = new GameObject("lateOnly").AddComponent<LateOnly>();
        late.Log = log;
        var quiet = new GameObject("quiet").AddComponent<NoHooks>();
        // Created last, so "lateOnly.late" before "full.late" shows that the late pass follows
        // creation order across different types.
        var full = Make<DerivedLogger>("full", log);

        t.Frame();

        Assert.True(quiet.DidStart);
        Assert.Equal(new[] { "full.start", "full.update", "lateOnly.late", "full.late" }, log);
    }

    [Fact]
    public void An_object_moved_under_an_inactive_parent_stops_getting_hooks_and_gets_them_back_when_moved_out()
    {
        using var t = new TestEngine();
        var log = new List<string>();
        var off = new GameObject("off");
        off.SetActive(false);
        var x = Make<Logger>("x", log);
        t.Frame();
        log.Clear();

        x.Transform.SetParent(off.Transform);
        t.Frame();
        Assert.Empty(log);

        x.Transform.SetParent(null);
        t.Frame();
        // There is no "x.start": the component had started before the move, and coming back does
        // not start it again.
        Assert.Equal(new[] { "x.update", "x.late" }, log);
    }

    [Fact]
    public void A_component_that_never_became_active_starts_on_the_frame_it_does()
    {
        using var t = new TestEngine();
        var log = new List<string>();
        var parent = new GameObject("parent");
        parent.SetActive(false);
        var child = new GameObject("child", rect: false, parent.Transform).AddComponent<Logger>();
        child.Log = log;
        // Start must wait for activation, however many frames pass under the inactive parent.
        t.Frames(3);
        Assert.Empty(log);

        parent.SetActive(true);
        t.Frame();
        Assert.Equal(new[] { "child.start", "child.update", "child.late" }, log);
    }
}
