namespace Brickfall.Runtime;

/// <summary>
/// The frame loop and the registries of one running game. Each frame, in this order:
/// 1. time advances and input is read;
/// 2. headless only: a wait for network transfers in flight (<see cref="TransferWaitDeadline"/>); then work handed over
///    from other threads runs (<see cref="MainThread"/>), then the pointer reaches UI widgets (clicks);
/// 3. as many fixed steps of 0.02 s as are due, each: Start of new components, FixedUpdate hooks, the physics step with its contact and
///    trigger callbacks, then routines waiting for a physics step;
/// 4. Start of components that have not started yet, Update hooks, playing particle systems, then tweens advance;
/// 5. routines waiting for the next frame, for seconds of game time or for a condition; scene loading progresses;
/// 6. LateUpdate hooks;
/// 7. drawing, then the audio device's update;
/// 8. routines waiting for the end of the frame;
/// 9. deferred destroys (OnDisable, OnDestroy, removal), then a requested scene switch.
/// While the game is held (<see cref="HoldGame"/>), steps 3–6 and 8 run only for components of the overlay scene and
/// game time stands still, as an app's frames stop on a phone while another window covers it.
/// </summary>
public sealed class Engine : IDisposable
{
    /// <summary>The physics step in seconds.</summary>
    public const float FixedStep = 0.02f;
    /// <summary>Catch-up cap: at most this many physics steps per frame.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    private static readonly RunLocal<Engine?> CurrentEngine = new("Engine.Current", (Engine?)null);
    // The engine whose frame this thread is running: hooks, time and input read it thousands of times a frame, and a
    // thread-static read is cheaper than finding the run's value each time.
    [ThreadStatic] private static Engine? t_framing;
    private readonly List<Component> _behaviours = new();
    // Subsequences of _behaviours (so in creation order) holding only the components that override each hook, and those
    // not started yet. Lists only grow during a frame and lose their destroyed entries at its end, so a pass that counts
    // its list first sees exactly the components it would have seen walking everything.
    private readonly List<Component> _unstarted = new();
    private readonly List<Component> _fixedUpdaters = new();
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _lateUpdaters = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private double _fixedAccumulator;
    private int _holds;
    private bool _transferWaitSpent;

    /// <summary>The running engine. Tests make a fresh one per test.</summary>
    public static Engine Current => t_framing ?? CurrentEngine.Value ?? throw new InvalidOperationException("No engine is running: create one with new Engine(...).");
    public static bool HasCurrent => t_framing is not null || CurrentEngine.Value is not null;

    public IClock Clock { get; }
    public double GameTime { get; private set; }
    /// <summary>Seconds of every frame so far, held or not: the clock the audio device and the overlay keep time by.</summary>
    public double RealTime { get; private set; }
    /// <summary>Whether something covers the game (see <see cref="HoldGame"/>).</summary>
    public bool IsGameHeld => _holds > 0;
    public float DeltaTime { get; private set; }
    public int FrameCount { get; private set; }
    public long FixedStepCount { get; private set; }
    /// <summary>The frame rate the window aims for.</summary>
    public int TargetFrameRate { get; set; } = 60;
    /// <summary>When true (tests), an exception in a hook is rethrown after it is logged.</summary>
    public bool RethrowHookErrors { get; set; }
    public bool QuitRequested { get; private set; }

    /// <summary>
    /// When set (headless runs and tests), each frame first waits up to this long for the network transfers in flight,
    /// so that a transfer takes no simulated time and seeded runs stay reproducible. The window leaves it null: its
    /// frames never wait for the network.
    /// </summary>
    public TimeSpan? TransferWaitDeadline { get; set; }

    internal Lifecycle Lifecycle { get; }
    internal RoutineScheduler Routines { get; }
    public SceneManager SceneManager { get; }
    public TweenManager Tweens { get; }
    internal PlayingParticles Particles { get; } = new();
    public Templates Templates { get; }
    public EventBroadcaster Events { get; }
    public MainThread MainThread { get; }
    public InputState Input { get; } = new();
    /// <summary>Routes the pointer to UI widgets.</summary>
    public UiInput Ui { get; } = new();
    public IPhysicsSystem? Physics { get; set; }
    public IFrameRenderer? Renderer { get; set; }
    public IInputSource? InputSource { get; set; }
    /// <summary>Where sound goes; none means silence.</summary>
    public IAudioDevice? AudioDevice { get; set; }
    internal Dictionary<string, AudioClip?> ClipCache { get; } = new();

    /// <summary>Raised when the app goes to the background (true) or returns (false), after the components were told.</summary>
    public event Action<bool>? ApplicationPaused;
    /// <summary>Raised once when the engine shuts down (flush preferences here).</summary>
    public event Action? ShuttingDown;

    public Engine(IClock? clock = null)
    {
        Clock = clock ?? new SimulatedClock();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Tweens = new TweenManager();
        Templates = new Templates();
        Events = new EventBroadcaster();
        MainThread = new MainThread();
        CurrentEngine.Value = this;
        SceneManager = new SceneManager(this);
    }

    /// <summary>Opens a scope in which added components wait with their creation hooks until the scope closes.</summary>
    public IDisposable BeginBuild() => Lifecycle.BeginBuild();

    /// <summary>Runs one frame with the clock's delta.</summary>
    public void Frame() => Frame(Clock.NextFrameDelta());

    public void Frame(double delta)
    {
        var outer = t_framing;
        var outerRun = RunContext.EnterFrame();
        t_framing = this;
        try
        {
            RunFrame(delta);
        }
        finally
        {
            t_framing = outer;
            RunContext.LeaveFrame(outerRun);
        }
    }

    private void RunFrame(double delta)
    {
        // Decided once per frame, so a hold that starts or ends inside the frame takes effect from the next one.
        var held = IsGameHeld;
        FrameCount++;
        RealTime += delta;
        if (!held) GameTime += delta;
        DeltaTime = (float)delta;

        InputSource?.Poll(Input);
        WaitForTransfers();
        MainThread.RunPending();
        Ui.Process(this);
        if (held) RunOverlayOnly();
        else
        {
            RunFixedSteps(delta);
            RunUpdates();
            Particles.Advance(DeltaTime);
            Tweens.Update(DeltaTime);
            Routines.RunFramePhase();
            SceneManager.UpdateLoading();
            RunLateUpdates();
        }
        Renderer?.Render(this);
        AudioDevice?.Update(RealTime);
        if (!held) Routines.RunEndOfFramePhase();
        ProcessDestroys();
        SceneManager.ApplyPendingSwitch();
        Input.EndFrame();
    }

    /// <summary>
    /// Holds the game while something covers it: from the next frame on, only the overlay scene's components get their
    /// hooks (no physics, routines or tweens run) and game time stops. Disposing the returned handle releases this
    /// hold (a second dispose does nothing); the game runs again once every hold is released.
    /// </summary>
    public IDisposable HoldGame()
    {
        _holds++;
        return new GameHold(this);
    }

    private sealed class GameHold(Engine engine) : IDisposable
    {
        private bool _released;

        public void Dispose()
        {
            if (_released) return;
            _released = true;
            engine._holds--;
        }
    }

    private void RunOverlayOnly()
    {
        var overlay = SceneManager.OverlayScene;
        var n = _behaviours.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _behaviours[i];
            if (c.GameObject.Scene != overlay || !c.IsActiveAndEnabled || !c.Awoken) continue;
            if (!c.Started)
            {
                c.Started = true;
                Guard(c, "Start", static x => x.Start());
            }
            Guard(c, "Update", static x => x.Update());
        }
        Particles.Advance(DeltaTime, overlay);
        for (var i = 0; i < n; i++)
        {
            var c = _behaviours[i];
            if (c.GameObject.Scene == overlay && c.Started && c.IsActiveAndEnabled) Guard(c, "LateUpdate", static x => x.LateUpdate());
        }
    }

    /// <summary>Runs frames until the clock has advanced by at least <paramref name="seconds"/> (held frames count too).</summary>
    public void RunFor(double seconds)
    {
        var end = RealTime + seconds - 1e-9;
        while (RealTime < end) Frame();
    }

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++) Frame();
    }

    /// <summary>Whether the next frame would wait for network transfers (see <see cref="TransferWaitDeadline"/>).</summary>
    public bool HasTransfersToWaitFor => TransferWaitDeadline is not null && Network.HttpTransport.InFlight > 0;

    /// <summary>
    /// Does the next frame's wait for network transfers without holding the thread: a tool that plays many headless
    /// runs on a few threads awaits this before <see cref="Frame()"/>, which then finds nothing left to wait for. The
    /// frame itself is the same either way, so a run plays the same whichever way it waits.
    /// </summary>
    public async Task WaitForTransfersAsync()
    {
        if (TransferWaitDeadline is not { } deadline || Network.HttpTransport.InFlight == 0) return;
        if (await Network.HttpTransport.WhenIdleAsync(deadline)) return;
        Debug.LogWarning($"Frame {FrameCount + 1} went on after waiting {deadline.TotalSeconds:0.#} s for {Network.HttpTransport.InFlight} transfer(s)");
        _transferWaitSpent = true;
    }

    private void WaitForTransfers()
    {
        // The wait this frame owed was already spent, without a thread, by WaitForTransfersAsync.
        if (_transferWaitSpent)
        {
            _transferWaitSpent = false;
            return;
        }
        if (TransferWaitDeadline is not { } deadline || Network.HttpTransport.InFlight == 0) return;
        if (!Network.HttpTransport.WaitUntilIdle(deadline))
            Debug.LogWarning($"Frame {FrameCount} went on after waiting {deadline.TotalSeconds:0.#} s for {Network.HttpTransport.InFlight} transfer(s)");
    }

    private void RunFixedSteps(double delta)
    {
        _fixedAccumulator += delta;
        var steps = 0;
        while (_fixedAccumulator + 1e-9 >= FixedStep)
        {
            _fixedAccumulator -= FixedStep;
            if (++steps > MaxFixedStepsPerFrame) { _fixedAccumulator = 0; break; }
            FixedStepCount++;
            RunStarts();
            var list = _fixedUpdaters;
            var n = list.Count;
            for (var i = 0; i < n; i++)
            {
                var c = list[i];
                if (!c.Started || !c.IsActiveAndEnabled) continue;
                try { c.FixedUpdate(); }
                catch (Exception e) { ReportHookError(c, "FixedUpdate", e); }
            }
            Physics?.Step(FixedStep);
            Routines.RunFixedPhase();
        }
    }

    private void RunStarts()
    {
        var list = _unstarted;
        var n = list.Count;
        if (n == 0) return;
        var anyStarted = false;
        for (var i = 0; i < n; i++)
        {
            var c = list[i];
            if (c.Started || !c.Awoken || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            anyStarted = true;
            Guard(c, "Start", static x => x.Start());
        }
        if (anyStarted) list.RemoveAll(static c => c.Started);
    }

    private void RunUpdates()
    {
        RunStarts();
        var list = _updaters;
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            var c = list[i];
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            try { c.Update(); }
            catch (Exception e) { ReportHookError(c, "Update", e); }
        }
    }

    private void RunLateUpdates()
    {
        var list = _lateUpdaters;
        var n = list.Count;
        for (var i = 0; i < n; i++)
        {
            var c = list[i];
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            try { c.LateUpdate(); }
            catch (Exception e) { ReportHookError(c, "LateUpdate", e); }
        }
    }

    internal void Register(Component c)
    {
        _behaviours.Add(c);
        _unstarted.Add(c);
        var hooks = c.Hooks;
        if ((hooks & ComponentHooks.FixedUpdate) != 0) _fixedUpdaters.Add(c);
        if ((hooks & ComponentHooks.Update) != 0) _updaters.Add(c);
        if ((hooks & ComponentHooks.LateUpdate) != 0) _lateUpdaters.Add(c);
    }

    internal void QueueDestroy(EngineObject obj) => _destroyQueue.Add(obj);

    /// <summary>Carries out requested destroys: disable and destroy hooks, then removal from the hierarchy.</summary>
    internal void ProcessDestroys()
    {
        if (_destroyQueue.Count == 0) return;
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case GameObject go: TearDown(go); break;
                case Component c: TearDownComponent(c); c.GameObject.RemoveComponentRecord(c); break;
            }
        }
        _destroyQueue.Clear();
        RemoveDestroyed();
    }

    /// <summary>
    /// Drops destroyed components from the registry and the hook lists in one walk of the registry: each hook list is a
    /// subsequence of it, so it is compacted in place in step with it.
    /// </summary>
    private void RemoveDestroyed()
    {
        Compaction all = default, unstarted = default, fixedUpdaters = default, updaters = default, lateUpdaters = default;
        var n = _behaviours.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _behaviours[i];
            var gone = c.IsDestroyed;
            all.Pass(_behaviours, gone);
            if (unstarted.Read < _unstarted.Count && ReferenceEquals(_unstarted[unstarted.Read], c)) unstarted.Pass(_unstarted, gone);
            var hooks = c.Hooks;
            if ((hooks & ComponentHooks.FixedUpdate) != 0) fixedUpdaters.Pass(_fixedUpdaters, gone);
            if ((hooks & ComponentHooks.Update) != 0) updaters.Pass(_updaters, gone);
            if ((hooks & ComponentHooks.LateUpdate) != 0) lateUpdaters.Pass(_lateUpdaters, gone);
        }
        all.Finish(_behaviours);
        unstarted.Finish(_unstarted);
        fixedUpdaters.Finish(_fixedUpdaters);
        updaters.Finish(_updaters);
        lateUpdaters.Finish(_lateUpdaters);
    }

    /// <summary>Read and write positions of a list being compacted in place.</summary>
    private struct Compaction
    {
        public int Read, Write;

        public void Pass(List<Component> list, bool drop)
        {
            var c = list[Read++];
            if (!drop) list[Write++] = c;
        }

        public readonly void Finish(List<Component> list)
        {
            var write = Write;
            for (var i = Read; i < list.Count; i++)
                if (!list[i].IsDestroyed) list[write++] = list[i];
            list.RemoveRange(write, list.Count - write);
        }
    }

    private void TearDown(GameObject go)
    {
        if (go.Scene is null && go.Transform.Parent is null && go.Components.Count == 0) return;
        using (var children = new ListSnapshot<Transform>(go.Transform.Children))
        {
            for (var i = 0; i < children.Count; i++) TearDown(children[i].GameObject);
        }
        using var components = new ListSnapshot<Component>(go.Components);
        for (var i = 0; i < components.Count; i++) TearDownComponent(components[i]);
        go.Transform.DetachFromParentForDestroy();
        SceneManager.RemoveRoot(go);
        go.Scene = null;
    }

    private void TearDownComponent(Component c)
    {
        if (c is Transform) return;
        if (c.EnableDelivered)
        {
            c.EnableDelivered = false;
            Guard(c, "OnDisable", static x => x.OnDisable());
        }
        if (c.Awoken)
        {
            c.Awoken = false;
            Guard(c, "OnDestroy", static x => x.OnDestroy());
        }
    }

    /// <summary>Every live component of type T on objects active in the hierarchy, across the loaded scenes, in creation order.</summary>
    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _behaviours)
            if (c is T t && !c.IsDestroyed && c.GameObject.ActiveInHierarchy) list.Add(t);
        return list;
    }

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var c in _behaviours)
            if (c is T t && !c.IsDestroyed && c.GameObject.ActiveInHierarchy) return t;
        return null;
    }

    /// <summary>Tells every active component that the app went to the background or came back.</summary>
    public void NotifyApplicationPause(bool paused)
    {
        foreach (var c in _behaviours.ToArray())
            if (c.IsActiveAndEnabled) Guard(c, "OnApplicationPause", x => x.OnApplicationPause(paused));
        ApplicationPaused?.Invoke(paused);
    }

    /// <summary>Asks the backend to end the loop after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    internal void Guard(Component c, string hook, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { ReportHookError(c, hook, e); }
    }

    internal void Guard<TState>(Component c, string hook, TState state, Action<Component, TState> call)
    {
        try { call(c, state); }
        catch (Exception e) { ReportHookError(c, hook, e); }
    }

    internal void ReportHookError(Component c, string hook, Exception e)
    {
        Debug.LogError($"{hook} of {c} failed: {e}");
        if (RethrowHookErrors) throw new HookException($"{hook} of {c} failed", e);
    }

    /// <summary>Tells listeners the run ends, then detaches this engine.</summary>
    public void Dispose()
    {
        try { ShuttingDown?.Invoke(); }
        finally
        {
            ShuttingDown = null;
            Routines.Clear();
            if (CurrentEngine.Value == this) CurrentEngine.Value = null;
        }
    }
}

/// <summary>An exception thrown by a component hook, rethrown for tests.</summary>
public sealed class HookException(string message, Exception inner) : Exception(message, inner);
