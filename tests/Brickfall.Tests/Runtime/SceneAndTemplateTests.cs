/*
 * Checks scene loading, template instantiation and sibling order on a TestEngine. Scenes and
 * templates are registered as functions that build their objects, and these run when the name is
 * loaded or instantiated, so two instantiations give separate trees. The tests then look at what
 * is alive, which roots the active scene has and what a component saw in Awake.
 */
using Brickfall.Runtime;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Runtime;

public class SceneAndTemplateTests
{
    private sealed class Wired : Component
    {
        public string? Label;
        public string? SeenInAwake;
        /// <summary>
        /// Copies Label at the moment Awake runs, so a later check can tell whether the field was
        /// set by then.
        /// </summary>
        protected internal override void Awake() => SeenInAwake = Label;
    }

    [Fact]
    public void Async_loading_holds_at_ninety_percent_until_activation_is_allowed()
    {
        using var t = new TestEngine();
        t.Engine.SceneManager.Register("Main", () => new GameObject("main-root"));
        var kept = new GameObject("kept");
        kept.DontDestroyOnLoad();
        var dropped = new GameObject("dropped");

        var op = t.Engine.SceneManager.LoadSceneAsync("Main");
        // Set before the first frame, or the load could activate Main during the ten frames.
        op.AllowSceneActivation = false;
        t.Frames(10);
        Assert.Equal(0.9f, op.Progress, 5);
        Assert.False(op.IsDone);
        Assert.NotEqual("Main", t.Engine.SceneManager.ActiveScene.Name);

        op.AllowSceneActivation = true;
        t.Frame();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Main", t.Engine.SceneManager.ActiveScene.Name);
        Assert.True(kept.IsAlive());
        Assert.False(dropped.IsAlive());
        // kept is alive but not among the roots of Main: an object that survives the load this way
        // does not count as part of the new scene.
        Assert.Equal("main-root", Assert.Single(t.Engine.SceneManager.ActiveScene.RootObjects).Name);
    }

    [Fact]
    public void Each_instantiation_builds_a_fresh_tree_whose_creation_hooks_see_the_wired_fields()
    {
        using var t = new TestEngine();
        t.Engine.Templates.Register("Prefabs/Thing", () =>
        {
            var root = new GameObject("Thing");
            var w = root.AddComponent<Wired>();
            // An Awake run inside AddComponent would find null here; SeenInAwake is "wired" only
            // because Awake is held back until Label is set.
            w.Label = "wired";
            _ = new GameObject("Child", rect: false, root.Transform);
            return root;
        });
        var parent = new GameObject("parent").Transform;

        var a = t.Engine.Templates.Instantiate<Wired>("Prefabs/Thing", parent);
        var b = t.Engine.Templates.Instantiate<Wired>("Prefabs/Thing");

        Assert.NotSame(a, b);
        Assert.Equal("wired", a.SeenInAwake);
        Assert.Same(parent, a.Transform.Parent);
        Assert.Equal(1, a.Transform.ChildCount);
        Assert.NotSame(a.Transform.GetChild(0), b.Transform.GetChild(0));
    }

    [Fact]
    public void An_unregistered_template_is_a_clear_error_naming_the_path()
    {
        using var t = new TestEngine();
        var e = Assert.Throws<KeyNotFoundException>(() => t.Engine.Templates.Instantiate("Prefabs/Missing"));
        Assert.Contains("'Prefabs/Missing'", e.Message);
    }

    [Fact]
    public void Last_sibling_moves_to_the_end_of_the_draw_order()
    {
        using var t = new TestEngine();
        var parent = new GameObject("p").Transform;
        var a = new GameObject("a", rect: false, parent);
        _ = new GameObject("b", rect: false, parent);
        a.Transform.SetAsLastSibling();
        Assert.Equal(new[] { "b", "a" }, parent.Children.Select(c => c.GameObject.Name));
    }
}
