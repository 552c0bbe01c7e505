namespace Brickfall.Phone;

/// <summary>
/// An object living on the emulated phone. The game reaches it only through the bridge, which wraps it in its own
/// handle and unwraps such handles passed back as arguments.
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

    public override string ToString() => ClassName;
}
