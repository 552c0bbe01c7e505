/*
 * Keeps one scene's ordered root list, which SceneManager adds to and removes from directly.
 */
namespace Brickfall.Runtime;

/// <summary>A loaded scene: its root objects in draw order.</summary>
public sealed class Scene(string name)
{
    internal readonly List<GameObject> Roots = new();

    public string Name { get; } = name;
    public IReadOnlyList<GameObject> RootObjects => Roots;

    internal void MoveRootToLast(GameObject go)
    {
        // Re-adding depends on a successful removal, so an object from elsewhere is not added.
        if (Roots.Remove(go)) Roots.Add(go);
    }

    internal int IndexOfRoot(GameObject go) => Roots.IndexOf(go);

    public override string ToString() => Name;
}
