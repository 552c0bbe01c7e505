namespace Brickfall.Runtime;

/// <summary>A named node of a scene: a transform, a layer, an active flag and a list of components.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    // The cached ActiveInHierarchy holds while _activeKnown is set. A change of activity, parent or destroy forgets it for
    // the object and its subtree only. A known object always has a known parent (reading one reads the chain above it),
    // so forgetting can stop at an object that is already unknown.
    private bool _activeKnown;
    private bool _activeInHierarchy;

    public string Name { get; set; }
    /// <summary>Physics layer number (0–31).</summary>
    public int Layer { get; set; }
    public Transform Transform { get; }
    public RectTransform? RectTransform => Transform as RectTransform;
    public Scene? Scene { get; internal set; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy
    {
        get
        {
            if (_activeKnown) return _activeInHierarchy;
            var active = _activeSelf && !IsDestroyed && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true);
            _activeInHierarchy = active;
            _activeKnown = true;
            return active;
        }
    }

    /// <summary>Forgets the cached activity of this object and its subtree (its activity, parent or destroy changed).</summary>
    internal void HierarchyChanged()
    {
        if (!_activeKnown) return;
        _activeKnown = false;
        var children = Transform.ChildList;
        for (var i = 0; i < children.Count; i++) children[i].GameObject.HierarchyChanged();
    }
    public IReadOnlyList<Component> Components => _components;
    /// <summary>The same list, for the engine's hot walks (no interface call per element).</summary>
    internal List<Component> ComponentList => _components;

    /// <summary>How many of the components draw, and how many are canvas groups: the draw walk skips what an object lacks.</summary>
    internal int DrawableCount { get; private set; }
    internal int CanvasGroupCount { get; private set; }

    private void CountForDrawing(Component c, int delta)
    {
        if (c.AsDrawable is not null) DrawableCount += delta;
        if (c is CanvasGroup) CanvasGroupCount += delta;
    }

    /// <summary>Makes an object at the root of the active scene.</summary>
    public GameObject(string name = "GameObject") : this(name, rect: false) { }

    /// <summary>Makes an object; a UI object gets a <see cref="RectTransform"/>.</summary>
    public GameObject(string name, bool rect, Transform? parent = null)
    {
        Name = name;
        Transform = rect ? new RectTransform() : new Transform();
        Transform.GameObject = this;
        Transform.Awoken = true;
        _components.Add(Transform);
        var engine = Engine.Current;
        if (parent is null) engine.SceneManager.AddRoot(this);
        else
        {
            Scene = parent.GameObject.Scene;
            Transform.SetParent(parent);
        }
    }

    /// <summary>Adds a component. Its <see cref="Component.Awake"/> runs before this returns when the object is active (and no template build is in progress).</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add {typeof(T).Name} to destroyed object '{Name}'.");
        var c = new T { GameObject = this };
        _components.Add(c);
        CountForDrawing(c, 1);
        Engine.Current.Register(c);
        Engine.Current.Lifecycle.OnAdded(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every component of type T on this object and its descendants, in hierarchy order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>As <see cref="GetComponentsInChildren{T}(bool)"/>, into a list the caller keeps (cleared first), so nothing is allocated.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy)) return;
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) list.Add(t);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].GameObject.CollectInChildren(list, includeInactive);
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        var was = ActiveInHierarchy;
        _activeSelf = value;
        HierarchyChanged();
        Engine.Current.Lifecycle.OnActiveChanged(this, was);
    }

    /// <summary>Marks this root object to stay when another scene is loaded.</summary>
    public void DontDestroyOnLoad() => Engine.Current.SceneManager.MarkPersistent(this);

    internal void OnParentChanged(bool wasActive)
    {
        var engine = Engine.Current;
        if (Transform.Parent is null) engine.SceneManager.AddRoot(this);
        else
        {
            engine.SceneManager.RemoveRoot(this);
            SetSceneRecursive(Transform.Parent.GameObject.Scene);
        }
        if (wasActive != ActiveInHierarchy) engine.Lifecycle.OnActiveChanged(this, wasActive);
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children) child.GameObject.SetSceneRecursive(scene);
    }

    internal void RefreshEnableState(Component c) => Engine.Current.Lifecycle.OnEnabledChanged(c);

    internal void RequestDestroyFromComponent() => Destroy(this);

    internal override void RequestDestroy()
    {
        MarkDestroyedRecursive();
        Engine.Current.QueueDestroy(this);
    }

    private void MarkDestroyedRecursive()
    {
        HierarchyChanged();
        IsDestroyed = true;
        _activeKnown = false;
        foreach (var c in _components)
        {
            c.IsDestroyed = true;
            c.StopAllCoroutines();
        }
        foreach (var child in Transform.Children) child.GameObject.MarkDestroyedRecursive();
    }

    internal void RemoveComponentRecord(Component c)
    {
        if (_components.Remove(c)) CountForDrawing(c, -1);
    }

    public override string ToString() => Name;
}
