namespace Brickfall.Platform;

/// <summary>A Java class reached through the bridge by its full name, for static fields and methods.</summary>
public sealed class JavaClass(string className)
{
    public string ClassName { get; } = className;

    public T? GetStatic<T>(string field) => JavaBridge.GetStatic<T>(ClassName, field);

    public void CallStatic(string method, params object?[] args) => JavaBridge.CallStatic<object>(ClassName, method, args);

    public T? CallStatic<T>(string method, params object?[] args) => JavaBridge.CallStatic<T>(ClassName, method, args);

    public override string ToString() => ClassName;
}
