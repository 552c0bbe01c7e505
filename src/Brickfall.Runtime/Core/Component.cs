using System.Collections;

namespace Brickfall.Runtime;

/// <summary>
/// A behaviour attached to a game object. The engine calls its hooks:
/// <see cref="Awake"/> inside AddComponent (or at the end of a template build, or at first activation if built inactive),
/// <see cref="OnEnable"/>/<see cref="OnDisable"/> on activation changes, <see cref="Start"/> before the first <see cref="Update"/>,
/// <see cref="FixedUpdate"/> per physics step, <see cref="LateUpdate"/> after all updates, <see cref="OnDestroy"/> at the end of the frame of the destroy.
/// An inactive or disabled component gets no per-frame hooks and no contact callbacks; its routines are stopped when it is deactivated.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool EnableDelivered;
    internal List<Coroutine>? Routines;

    /// <summary>This component as something drawn, found once: the draw list asks every component every frame.</summary>
    internal readonly IDrawable? AsDrawable;

    /// <summary>The hooks this component's type overrides.</summary>
    internal readonly ComponentHooks Hooks;

    protected Component()
    {
        AsDrawable = this as IDrawable;
        Hooks = ComponentHookTable.Of(GetType());
    }

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;

    /// <summary>A disabled component gets no per-frame hooks. Transforms ignore this.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameObject.RefreshEnableState(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    /// <summary>The app lost (true) or regained (false) the foreground.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }
    /// <summary>A solid body first touched this object's body.</summary>
    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }
    /// <summary>Another body entered this object's trigger area, or this body entered another's.</summary>
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    /// <summary>Starts a routine owned by this component. It runs at once up to its first wait.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(this, routine);
        if (!CanRunRoutines)
        {
            Debug.LogWarning($"Coroutine couldn't be started because '{GameObject.Name}' is inactive or destroyed.");
            co.Stop();
            return co;
        }
        (Routines ??= new()).Add(co);
        Engine.Current.Routines.Begin(co);
        return co;
    }

    public void StopCoroutine(Coroutine? routine) => routine?.Stop();

    public void StopAllCoroutines()
    {
        if (Routines is null || Routines.Count == 0) return;
        using (var routines = new ListSnapshot<Coroutine>(Routines))
        {
            for (var i = 0; i < routines.Count; i++) routines[i].Stop();
        }
        Routines.Clear();
    }

    /// <summary>Routines run while the object is active and not destroyed (a disabled component keeps its routines).</summary>
    internal bool CanRunRoutines => !IsDestroyed && GameObject.ActiveInHierarchy;

    internal void ForgetRoutine(Coroutine co) => Routines?.Remove(co);

    internal override void RequestDestroy()
    {
        if (this is Transform) { GameObject.RequestDestroyFromComponent(); return; }
        IsDestroyed = true;
        StopAllCoroutines();
        Engine.Current.QueueDestroy(this);
    }

    public override string ToString() => $"{GameObject?.Name} ({GetType().Name})";
}
