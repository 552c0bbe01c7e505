using Brickfall.Runtime;

namespace Brickfall.Tests.Support;

/// <summary>
/// A run of the test's own (<see cref="RunScope"/>) unless the test is inside one already: fixtures that set run
/// state before they make their engine open one, and the engine and scopes made inside join it.
/// </summary>
public sealed class TestRun(string name = "test") : IDisposable
{
    private readonly RunScope? _scope = RunContext.Current.IsRoot ? new RunScope(name) : null;

    /// <summary>Whether this made the run (and ends it on <see cref="Dispose"/>).</summary>
    public bool Owns => _scope is not null;

    public void Dispose() => _scope?.Dispose();
}
