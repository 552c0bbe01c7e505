namespace Brickfall.Runtime;

/// <summary>
/// The process-wide values of one run of the game: every <see cref="RunLocal{T}"/> keeps its value here. The current
/// context flows with the execution context (into threads, tasks, timers and awaits the run starts); outside any
/// <see cref="RunScope"/> it is <see cref="Root"/>, the process's own run.
/// </summary>
public sealed class RunContext
{
    private static readonly AsyncLocal<RunContext?> Flowing = new();
    // The context this thread found last and the execution context it found it in. Execution contexts never change
    // once made (setting an async-local makes a new one), so while the thread's is the same object, so is the
    // answer; a frame reads the engine, the clock and the input thousands of times and pays for one lookup.
    [ThreadStatic] private static ExecutionContext? t_lookedUpIn;
    [ThreadStatic] private static RunContext? t_found;
    // The run of the frame this thread is running (see Engine.Frame): the cheapest answer of all.
    [ThreadStatic] private static RunContext? t_framing;

    private readonly object _gate = new();
    private readonly List<Action> _teardown = new();
    private object?[] _slots = new object?[32];

    private RunContext(string name) => Name = name;

    /// <summary>The context of the process itself, current wherever no scope is.</summary>
    public static RunContext Root { get; } = new("root");

    /// <summary>The context of the code running now.</summary>
    public static RunContext Current => t_framing ?? LookUp();

    private static RunContext LookUp()
    {
        var ec = ExecutionContext.Capture();
        if (ec is not null && ReferenceEquals(ec, t_lookedUpIn)) return t_found!;
        var found = Flowing.Value ?? Root;
        t_found = found;
        t_lookedUpIn = ec;
        return found;
    }

    /// <summary>
    /// Marks this thread as running a frame of the current run until <see cref="LeaveFrame"/>; returns what to give
    /// back to it. A scope opened or a context entered inside the frame ends the mark.
    /// </summary>
    internal static RunContext? EnterFrame()
    {
        var outer = t_framing;
        t_framing = LookUp();
        return outer;
    }

    internal static void LeaveFrame(RunContext? outer) => t_framing = outer;

    /// <summary>
    /// When true, setting a run-local value in <see cref="Root"/> throws: a test assembly sets it so that every
    /// test touching run state does so inside a scope of its own.
    /// </summary>
    public static bool GuardRoot { get; set; }

    /// <summary>A name for logs and test messages.</summary>
    public string Name { get; }

    public bool IsRoot => ReferenceEquals(this, Root);

    internal static RunContext CreateFresh(string name) => new(name);

    internal static void MakeCurrent(RunContext? context)
    {
        Flowing.Value = context;
        t_framing = null;
    }

    /// <summary>
    /// Runs <paramref name="action"/> in this context: for callbacks on threads that do not carry the execution
    /// context of the code that set them up (signal handlers, servers' request threads).
    /// </summary>
    public void Run(Action action)
    {
        var previous = Flowing.Value;
        if (ReferenceEquals(previous ?? Root, this))
        {
            action();
            return;
        }
        MakeCurrent(IsRoot ? null : this);
        try
        {
            action();
        }
        finally
        {
            MakeCurrent(previous);
        }
    }

    /// <summary>
    /// Registers <paramref name="action"/> to run when the current run's scope ends, after the actions registered
    /// later (teardown runs in reverse order). In the root context it never runs.
    /// </summary>
    public static void OnTeardown(Action action)
    {
        var context = Current;
        if (context.IsRoot) return;
        lock (context._gate) context._teardown.Add(action);
    }

    internal void RunTeardown()
    {
        Action[] actions;
        lock (_gate)
        {
            actions = _teardown.ToArray();
            _teardown.Clear();
        }
        List<Exception>? errors = null;
        for (var i = actions.Length - 1; i >= 0; i--)
        {
            try
            {
                actions[i]();
            }
            catch (Exception e)
            {
                (errors ??= new()).Add(e);
            }
        }
        if (errors is not null) throw new AggregateException("The run's teardown failed", errors);
    }

    internal RunSlot<T> Slot<T>(int id, Func<T> initial)
    {
        var slots = Volatile.Read(ref _slots);
        if (id < slots.Length && slots[id] is RunSlot<T> found) return found;
        lock (_gate)
        {
            if (id >= _slots.Length)
            {
                var grown = new object?[Math.Max(id + 1, _slots.Length * 2)];
                Array.Copy(_slots, grown, _slots.Length);
                Volatile.Write(ref _slots, grown);
            }
            if (_slots[id] is RunSlot<T> existing) return existing;
            var slot = new RunSlot<T>(this, initial());
            _slots[id] = slot;
            return slot;
        }
    }

    internal bool HasSlot(int id)
    {
        var slots = Volatile.Read(ref _slots);
        return id < slots.Length && slots[id] is not null;
    }

    public override string ToString() => Name;
}
