namespace Brickfall.Platform;

/// <summary>
/// An object living on the emulated phone. Results that are emulated objects reach the caller wrapped in a
/// <see cref="JavaObject"/>.
/// </summary>
public abstract class EmulatedJavaObject(string className)
{
    public string ClassName { get; } = className;

    public virtual bool TryCall(string method, object?[] args, out object? result)
    {
        result = null;
        return false;
    }

    public virtual bool TryGet(string field, out object? value)
    {
        value = null;
        return false;
    }
}
