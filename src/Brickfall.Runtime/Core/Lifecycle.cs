namespace Brickfall.Runtime;

/// <summary>Delivers the creation, enable and disable hooks, and defers creation hooks while a template or scene is being built.</summary>
internal sealed class Lifecycle
{
    private readonly Engine _engine;
    private readonly List<Component> _pendingAwake = new();
    private int _buildDepth;

    public Lifecycle(Engine engine) => _engine = engine;

    /// <summary>While open, added components wait: their creation hooks run when the outermost scope closes, so the builder can wire fields first.</summary>
    public IDisposable BeginBuild()
    {
        _buildDepth++;
        return new BuildScope(this);
    }

    private void EndBuild()
    {
        if (--_buildDepth > 0) return;
        var pending = _pendingAwake.ToArray();
        _pendingAwake.Clear();
        foreach (var c in pending)
            if (!c.IsDestroyed && c.GameObject.ActiveInHierarchy) Wake(c);
    }

    public void OnAdded(Component c)
    {
        if (_buildDepth > 0) { _pendingAwake.Add(c); return; }
        if (c.GameObject.ActiveInHierarchy) Wake(c);
    }

    private void Wake(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            _engine.Guard(c, "Awake", static x => x.Awake());
        }
        if (c.Enabled && !c.IsDestroyed && c.GameObject.ActiveInHierarchy) DeliverEnable(c);
    }

    public void OnActiveChanged(GameObject go, bool wasActive)
    {
        var now = go.ActiveInHierarchy;
        if (now == wasActive) return;
        Walk(go, now);
    }

    private void Walk(GameObject go, bool activating)
    {
        using (var components = new ListSnapshot<Component>(go.Components))
        {
            for (var i = 0; i < components.Count; i++) WalkComponent(components[i], activating);
        }
        using var children = new ListSnapshot<Transform>(go.Transform.Children);
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i].GameObject;
            if (child.ActiveSelf && !child.IsDestroyed) Walk(child, activating);
        }
    }

    private void WalkComponent(Component c, bool activating)
    {
        if (c is Transform || c.IsDestroyed) return;
        if (activating)
        {
            if (_buildDepth > 0 && !c.Awoken) return;
            Wake(c);
        }
        else
        {
            DeliverDisable(c);
            c.StopAllCoroutines();
        }
    }

    public void OnEnabledChanged(Component c)
    {
        if (c is Transform || c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        if (c.Enabled) Wake(c);
        else DeliverDisable(c);
    }

    public void DeliverEnable(Component c)
    {
        if (c.EnableDelivered) return;
        c.EnableDelivered = true;
        _engine.Guard(c, "OnEnable", static x => x.OnEnable());
    }

    public void DeliverDisable(Component c)
    {
        if (!c.EnableDelivered) return;
        c.EnableDelivered = false;
        _engine.Guard(c, "OnDisable", static x => x.OnDisable());
    }

    private sealed class BuildScope(Lifecycle owner) : IDisposable
    {
        private bool _done;
        public void Dispose()
        {
            if (_done) return;
            _done = true;
            owner.EndBuild();
        }
    }
}
