namespace Brickfall.Runtime;

/// <summary>
/// One run of the game: makes a fresh <see cref="RunContext"/> current, so every <see cref="RunLocal{T}"/> starts
/// from its initial value, and on <see cref="Dispose"/> runs the run's teardown actions (last registered first) and
/// makes the previous context current again.
/// </summary>
public sealed class RunScope : IDisposable
{
    private readonly RunContext _previous;
    private bool _disposed;

    public RunScope(string name = "run")
    {
        _previous = RunContext.Current;
        Context = RunContext.CreateFresh(name);
        RunContext.MakeCurrent(Context);
    }

    public RunContext Context { get; }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            Context.Run(Context.RunTeardown);
        }
        finally
        {
            RunContext.MakeCurrent(_previous.IsRoot ? null : _previous);
        }
    }
}
