using System.Diagnostics.CodeAnalysis;

namespace Brickfall.Runtime;

/// <summary>Base of everything that lives in a scene: game objects and their components.</summary>
public abstract class EngineObject
{
    /// <summary>True from the moment <see cref="Destroy"/> was called (or the owner was destroyed).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Requests destruction. The object counts as gone at once; the removal itself runs at the end of the frame. Safe to call twice and on null.</summary>
    public static void Destroy(EngineObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        obj.RequestDestroy();
    }

    internal abstract void RequestDestroy();
}

/// <summary>The one way to ask whether a reference to a scene object or component still stands.</summary>
public static class EngineObjectExtensions
{
    /// <summary>False for null and for anything destroyed (or whose object was destroyed).</summary>
    public static bool IsAlive([NotNullWhen(true)] this EngineObject? obj) => obj is not null && !obj.IsDestroyed;
}
