namespace Brickfall.Runtime;

/// <summary>
/// A value that each run of the game has for itself: static holders declare <c>static readonly RunLocal&lt;T&gt;</c>
/// where a mutable static would be. A context that has not set it reads the value <c>initial</c> makes.
/// </summary>
public sealed class RunLocal<T>
{
    private readonly int _id = RunLocals.NextId();
    private readonly Func<T> _initial;
    // The slot found last (it knows its context): a game has one run, so this is nearly always the answer.
    private RunSlot<T>? _last;

    public RunLocal(string name, Func<T> initial)
    {
        Name = name;
        _initial = initial;
        RunLocals.Add(new Entry(this));
    }

    public RunLocal(string name, T initial) : this(name, () => initial) { }

    public string Name { get; }

    /// <summary>The current run's value.</summary>
    public T Value
    {
        get => SlotIn(RunContext.Current).Value;
        set => Writable().Value = value;
    }

    /// <summary>The current run's value, to change what is inside it; counts as a write.</summary>
    public T ForWrite() => Writable().Value;

    /// <summary>The value <paramref name="context"/> holds (its initial one if it never read or wrote it).</summary>
    public T In(RunContext context) => SlotIn(context).Value;

    private RunSlot<T> Writable()
    {
        var context = RunContext.Current;
        if (context.IsRoot && RunContext.GuardRoot)
            throw new InvalidOperationException($"'{Name}' is written outside a run scope; open a RunScope first.");
        return SlotIn(context);
    }

    private RunSlot<T> SlotIn(RunContext context)
    {
        var last = _last;
        if (last is not null && ReferenceEquals(last.Context, context)) return last;
        var slot = context.Slot(_id, _initial);
        _last = slot;
        return slot;
    }

    private sealed class Entry(RunLocal<T> local) : IRunLocal
    {
        public string Name => local.Name;

        public object? ValueIn(RunContext context) => local.In(context);
    }
}
