/*
 * Passes calls made by name on JavaClass and JavaObject to the emulated phone's classes and
 * objects. An entry point first asks CanCall whether the profile has a bridge, then finds the
 * class or checks the target, runs the matching Try method, and lets As turn the outcome into T.
 * Calls that take arguments send them through Unwrap first. Construct skips As, because the
 * JavaObject constructor that calls it stores the bare emulated object itself.
 */
using Brickfall.Phone;
using Brickfall.Runtime;

namespace Brickfall.Platform;

/// <summary>
/// Stand-in for the phone's Java bridge. On the phone profile, calls by class and member name are answered by
/// <see cref="EmulatedPhone"/>; the desktop profile has no bridge. A call that cannot be answered logs one line
/// and gives the default value; it never throws.
/// </summary>
public static class JavaBridge
{
    public static bool IsAvailable => Application.Platform == AppPlatform.Phone;

    internal static T? GetStatic<T>(string className, string field)
    {
        if (!CanCall(className, field)) return default;
        var cls = EmulatedPhone.FindClass(className);
        if (cls is null) return Unknown<T>($"unknown class '{className}' (static field '{field}')");
        if (!cls.TryGetStatic(field, out var value)) return Unknown<T>($"no static field {className}.{field}");
        return As<T>(value, $"{className}.{field}");
    }

    internal static T? CallStatic<T>(string className, string method, object?[] args)
    {
        if (!CanCall(className, method)) return default;
        var cls = EmulatedPhone.FindClass(className);
        if (cls is null) return Unknown<T>($"unknown class '{className}' (static method '{method}')");
        if (!cls.TryCallStatic(method, Unwrap(args), out var result)) return Unknown<T>($"no static method {Signature(className, method, args)}");
        return As<T>(result, $"{className}.{method}");
    }

    internal static EmulatedJavaObject? Construct(string className, object?[] args)
    {
        if (!CanCall(className, "<init>")) return null;
        var cls = EmulatedPhone.FindClass(className);
        if (cls is null) return Unknown<EmulatedJavaObject>($"unknown class '{className}' (constructor)");
        if (!cls.TryConstruct(Unwrap(args), out var instance)) return Unknown<EmulatedJavaObject>($"no constructor {Signature(className, "<init>", args)}");
        return instance;
    }

    /// <summary>
    /// A null target comes from a JavaObject whose construction failed: the wrapper still exists,
    /// so later calls on it end here with a warning and the default value.
    /// </summary>
    internal static T? Call<T>(EmulatedJavaObject? target, string className, string method, object?[] args)
    {
        if (!CanCall(className, method)) return default;
        if (target is null) return Unknown<T>($"unknown class '{className}' (method '{method}')");
        if (!target.TryCall(method, Unwrap(args), out var result)) return Unknown<T>($"no method {Signature(className, method, args)}");
        return As<T>(result, $"{className}.{method}");
    }

    internal static T? Get<T>(EmulatedJavaObject? target, string className, string field)
    {
        if (!CanCall(className, field)) return default;
        if (target is null) return Unknown<T>($"unknown class '{className}' (field '{field}')");
        if (!target.TryGet(field, out var value)) return Unknown<T>($"no field {className}.{field}");
        return As<T>(value, $"{className}.{field}");
    }

    // The phone sees its own objects, never the game's wrappers around them.
    private static object?[] Unwrap(object?[] args)
    {
        object?[]? copy = null;
        for (var i = 0; i < args.Length; i++)
        {
            // The array is cloned only when the first wrapper turns up, so the caller's array
            // stays unchanged and Signature can still name the wrappers' classes. A wrapper
            // without a target is passed as null.
            if (args[i] is not JavaObject wrapper) continue;
            copy ??= (object?[])args.Clone();
            copy[i] = wrapper.Target;
        }
        return copy ?? args;
    }

    private static bool CanCall(string className, string member)
    {
        if (IsAvailable) return true;
        Debug.LogWarning($"Java bridge: not available on the {Application.Platform} profile; {className}.{member} ignored");
        return false;
    }

    /// <summary>
    /// For a value type the default is not null: a failed call for bool gives false, which the
    /// caller cannot tell from a real false.
    /// </summary>
    private static T? Unknown<T>(string what)
    {
        Debug.LogWarning($"Java bridge: {what}; answered with the default value");
        return default;
    }

    private static T? As<T>(object? value, string member)
    {
        // Wrapping must come before the type test, or a request for JavaObject would never match
        // an emulated object.
        if (value is EmulatedJavaObject emulated) value = new JavaObject(emulated);
        // Null is a valid outcome, so it gives the default without a warning.
        if (value is null) return default;
        // Numbers are not converted: a boxed int asked for as long fails this test, is logged and
        // gives 0.
        if (value is T typed) return typed;
        Debug.LogWarning($"Java bridge: {member} gave a {value.GetType().Name}, not a {typeof(T).Name}; answered with the default value");
        return default;
    }

    // Argument types only: values may carry keys or ids that have no place in the log.
    private static string Signature(string className, string method, object?[] args) =>
        $"{className}.{method}({string.Join(", ", args.Select(TypeName))})";

    private static string TypeName(object? arg) => arg switch
    {
        null => "null",
        JavaObject o => o.ClassName,
        _ => arg.GetType().Name,
    };
}
