namespace Brickfall.Runtime;

/// <summary>One run-local value, seen without its type.</summary>
public interface IRunLocal
{
    string Name { get; }

    object? ValueIn(RunContext context);
}

/// <summary>Every <see cref="RunLocal{T}"/> created so far, for tests that check a run leaves nothing behind.</summary>
public static class RunLocals
{
    private static readonly List<IRunLocal> Known = new();
    private static int s_lastId = -1;

    public static IReadOnlyList<IRunLocal> All
    {
        get
        {
            lock (Known) return Known.ToArray();
        }
    }

    // One numbering for every type of run-local value: the number is the value's slot in each context.
    internal static int NextId() => Interlocked.Increment(ref s_lastId);

    internal static void Add(IRunLocal local)
    {
        lock (Known) Known.Add(local);
    }
}
