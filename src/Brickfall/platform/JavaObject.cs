using Brickfall.Phone;

namespace Brickfall.Platform;

/// <summary>A Java object reached through the bridge: instance methods and fields by name.</summary>
public sealed class JavaObject
{
    private readonly EmulatedJavaObject? _target;

    internal EmulatedJavaObject? Target => _target;

    /// <summary>Makes a new instance of the class with the given constructor arguments.</summary>
    public JavaObject(string className, params object?[] args)
    {
        ClassName = className;
        _target = JavaBridge.Construct(className, args);
    }

    internal JavaObject(EmulatedJavaObject target)
    {
        ClassName = target.ClassName;
        _target = target;
    }

    public string ClassName { get; }

    public void Call(string method, params object?[] args) => JavaBridge.Call<object>(_target, ClassName, method, args);

    public T? Call<T>(string method, params object?[] args) => JavaBridge.Call<T>(_target, ClassName, method, args);

    public T? Get<T>(string field) => JavaBridge.Get<T>(_target, ClassName, field);

    public void CallStatic(string method, params object?[] args) => JavaBridge.CallStatic<object>(ClassName, method, args);

    public T? CallStatic<T>(string method, params object?[] args) => JavaBridge.CallStatic<T>(ClassName, method, args);

    public override string ToString() => ClassName;
}
