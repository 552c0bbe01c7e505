namespace Brickfall.Runtime;

/// <summary>
/// Scenes built in code. Loading one replaces the current scene; objects marked to survive stay in the persistent scene.
/// The overlay scene comes last of all: what lies in it is drawn over everything else, takes the pointer first and
/// also survives scene loads (the phone's own windows, such as full-screen ads, live there).
/// </summary>
public sealed class SceneManager
{
    /// <summary>How much of the load a frame of asynchronous loading gets done (reaches 0.9 in three frames).</summary>
    private const float ProgressPerFrame = 0.3f;
    private readonly Engine _engine;
    private readonly Dictionary<string, Action> _builders = new();
    private readonly Scene _persistent = new("DontDestroyOnLoad");
    private readonly Scene _overlay = new("Overlay");
    private AsyncOperation? _loading;
    private string? _pendingSwitch;

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        ActiveScene = new Scene("Untitled");
        _loaded = [ActiveScene, _persistent, _overlay];
    }

    private Scene[] _loaded;

    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene => _persistent;
    public Scene OverlayScene => _overlay;
    /// <summary>The active scene, the persistent one, then the overlay; the same array until the next switch, so walking it costs nothing.</summary>
    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    /// <summary>A scene switch or an asynchronous load has been asked for and has not happened yet.</summary>
    public bool IsLoading => _loading is not null || _pendingSwitch is not null;

    /// <summary>Registers the code that builds a scene's objects.</summary>
    public void Register(string name, Action build) => _builders[name] = build;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Switches to the scene at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        EnsureRegistered(name);
        _pendingSwitch = name;
    }

    /// <summary>Loads the scene over a few frames; see <see cref="AsyncOperation"/>.</summary>
    public AsyncOperation LoadSceneAsync(string name)
    {
        EnsureRegistered(name);
        _loading = new AsyncOperation(name);
        return _loading;
    }

    /// <summary>Builds a scene at once, replacing the current one (start-up and tests).</summary>
    public void LoadSceneNow(string name)
    {
        EnsureRegistered(name);
        Switch(name);
    }

    private void EnsureRegistered(string name)
    {
        if (!_builders.ContainsKey(name)) throw new KeyNotFoundException($"No scene is registered under the name '{name}'.");
    }

    internal void UpdateLoading()
    {
        var op = _loading;
        if (op is null || op.SwitchRequested) return;
        op.Progress = Math.Min(0.9f, op.Progress + ProgressPerFrame);
        if (op.Progress >= 0.9f && op.AllowSceneActivation) op.SwitchRequested = true;
    }

    internal void ApplyPendingSwitch()
    {
        if (_loading is { SwitchRequested: true } op)
        {
            _loading = null;
            Switch(op.SceneName);
            op.Progress = 1f;
            op.IsDone = true;
        }
        if (_pendingSwitch is { } name)
        {
            _pendingSwitch = null;
            Switch(name);
        }
    }

    private void Switch(string name)
    {
        foreach (var root in ActiveScene.Roots.ToArray()) EngineObject.Destroy(root);
        _engine.ProcessDestroys();
        ActiveScene = new Scene(name);
        _loaded = [ActiveScene, _persistent, _overlay];
        using (_engine.BeginBuild()) _builders[name]();
    }

    internal void AddRoot(GameObject go)
    {
        go.Scene ??= ActiveScene;
        if (go.Scene.Roots.Contains(go)) return;
        go.Scene.Roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => go.Scene?.Roots.Remove(go);

    internal void MarkPersistent(GameObject go) => MoveRootTo(go, _persistent, "DontDestroyOnLoad");

    /// <summary>Moves a root object into the overlay scene, above everything the game draws.</summary>
    public void MoveToOverlay(GameObject go) => MoveRootTo(go, _overlay, "MoveToOverlay");

    private void MoveRootTo(GameObject go, Scene scene, string what)
    {
        if (go.Transform.Parent is not null)
        {
            Debug.LogWarning($"{what} only works for root objects; '{go.Name}' is a child.");
            return;
        }
        RemoveRoot(go);
        go.SetSceneRecursive(scene);
        scene.Roots.Add(go);
    }
}
