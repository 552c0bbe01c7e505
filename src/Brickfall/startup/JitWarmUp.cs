using System.Reflection;
using System.Runtime.CompilerServices;
using Brickfall.Runtime;

namespace Brickfall.Startup;

/// <summary>
/// Compiles the game's methods on a background thread from the start of a windowed run, while the window opens and
/// the loading scene counts, so the first frames and the main scene's build run compiled code instead of stopping for
/// the compiler at every first call. A build compiled ahead of time (the player builds) has little left to do here.
/// </summary>
public static class JitWarmUp
{
    /// <summary>Starts compiling every method of <paramref name="assemblies"/> at low priority; returns at once.</summary>
    public static void Start(params Assembly[] assemblies)
    {
        var thread = new Thread(() => Compile(assemblies)) { IsBackground = true, Name = "Brickfall JIT warm-up", Priority = ThreadPriority.BelowNormal };
        thread.Start();
    }

    private static void Compile(Assembly[] assemblies)
    {
        var methods = 0;
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() is null) continue;
                    try
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
                        methods++;
                    }
                    catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException or TypeLoadException)
                    {
                        // A method the compiler cannot prepare on its own is compiled at its first call, as always.
                    }
                }
            }
        }
        Debug.Log($"Start-up: {methods} methods compiled ahead of their first call");
    }
}
