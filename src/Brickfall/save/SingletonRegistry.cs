namespace Brickfall.Save;

/// <summary>
/// Knows how to forget the current run's state of every singleton type, for a restart within one run (a new run starts
/// clean anyway: the state is run-local).
/// </summary>
internal static class SingletonRegistry
{
    private static readonly List<Action> Resets = new();

    internal static void Register(Action reset)
    {
        lock (Resets) Resets.Add(reset);
    }

    /// <summary>Clears the current run's instance and quitting flag of every singleton type used so far.</summary>
    internal static void ResetAll()
    {
        Action[] resets;
        lock (Resets) resets = Resets.ToArray();
        foreach (var reset in resets) reset();
    }
}
