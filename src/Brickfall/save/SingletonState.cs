namespace Brickfall.Save;

/// <summary>One run's instance of a singleton type and whether the run is shutting down; also the lock on them.</summary>
internal sealed class SingletonState<T> where T : class
{
    public T? Instance;
    public bool Quitting;
}
