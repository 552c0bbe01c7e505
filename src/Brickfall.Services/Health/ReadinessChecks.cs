namespace Brickfall.Services.Health;

/// <summary>
/// What must answer before the instance takes traffic, by name. Each check gets a deadline; one that fails, throws or
/// runs past it makes the instance not ready, and its name is the reason given. Checks may be added while the server
/// runs (a store that opens later adds its ping). Thread-safe.
/// </summary>
public sealed class ReadinessChecks
{
    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(2);

    private readonly object _lock = new();
    private (string Name, Func<CancellationToken, Task<bool>> Check)[] _checks = [];

    public void Add(string name, Func<CancellationToken, Task<bool>> check)
    {
        lock (_lock) _checks = [.. _checks, (name, check)];
    }

    public IReadOnlyList<string> Names => Volatile.Read(ref _checks).Select(c => c.Name).ToList();

    /// <summary>The names of the checks that did not answer yes, in the order they were added; empty when ready.</summary>
    public async Task<IReadOnlyList<string>> FailingAsync(CancellationToken token)
    {
        var checks = Volatile.Read(ref _checks);
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(token);
        deadline.CancelAfter(Deadline);
        var answers = await Task.WhenAll(checks.Select(c => PassesAsync(c.Check, deadline.Token)));
        return checks.Where((_, i) => !answers[i]).Select(c => c.Name).ToList();
    }

    private static async Task<bool> PassesAsync(Func<CancellationToken, Task<bool>> check, CancellationToken token)
    {
        try
        {
            return await check(token).WaitAsync(token);
        }
        catch (Exception)
        {
            // A check that throws or runs out of time is a no: the reason is its name.
            return false;
        }
    }
}
