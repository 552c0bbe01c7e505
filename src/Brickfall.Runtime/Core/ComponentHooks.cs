/*
 * Walks a component type's base classes by reflection to find the virtual hooks it overrides, and
 * caches the answer per type as combined flags. Engine tests such flags both when it registers a
 * component and when it compacts its hook lists.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Brickfall.Runtime;

/// <summary>The per-frame and contact hooks a component type overrides, found once per type, so the frame loop and the contact dispatch call only the components that have them.</summary>
[Flags]
internal enum ComponentHooks
{
    None = 0,
    /// <summary>
    /// Each value is its own bit, so Update with LateUpdate gives 6.
    /// </summary>
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    CollisionEnter = 8,
    TriggerEnter = 16,
}

internal static class ComponentHookTable
{
    private static readonly ConcurrentDictionary<Type, ComponentHooks> Cache = new();

    /// <summary>
    /// Racing threads may both run Find for one type; they compute equal flags, and one result is
    /// kept.
    /// </summary>
    public static ComponentHooks Of(Type type) => Cache.GetOrAdd(type, Find);

    private static ComponentHooks Find(Type type)
    {
        var hooks = ComponentHooks.None;
        if (Overrides(type, nameof(Component.FixedUpdate))) hooks |= ComponentHooks.FixedUpdate;
        if (Overrides(type, nameof(Component.Update))) hooks |= ComponentHooks.Update;
        if (Overrides(type, nameof(Component.LateUpdate))) hooks |= ComponentHooks.LateUpdate;
        if (Overrides(type, nameof(Component.OnCollisionEnter2D), typeof(Collision2D))) hooks |= ComponentHooks.CollisionEnter;
        if (Overrides(type, nameof(Component.OnTriggerEnter2D), typeof(Collider2D))) hooks |= ComponentHooks.TriggerEnter;
        return hooks;
    }

    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // Stops before Component, whose own declarations would otherwise count as overrides. An
        // override inherited from an intermediate class is still found.
        for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var method = t.GetMethod(name, flags, parameters);
            // A method that hides the hook with "new" is its own base definition, so it fails here
            // and the walk goes on.
            if (method is { IsVirtual: true } && method.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }

        return false;
    }
}
