namespace Brickfall.Phone;

/// <summary>
/// The emulated phone's implementation of one Java class. Each Try method answers false for a member (or an
/// argument list) the class does not have, which the bridge logs and answers with the default value.
/// </summary>
public abstract class EmulatedJavaClass(string className)
{
    public string ClassName { get; } = className;

    public virtual bool TryGetStatic(string field, out object? value)
    {
        value = null;
        return false;
    }

    public virtual bool TryCallStatic(string method, object?[] args, out object? result)
    {
        result = null;
        return false;
    }

    public virtual bool TryConstruct(object?[] args, out EmulatedJavaObject? instance)
    {
        instance = null;
        return false;
    }
}
