namespace Brickfall.Runtime;

/// <summary>Object templates registered under resource paths such as "Prefabs/NewBall". Each instantiation builds a fresh tree.</summary>
public sealed class Templates
{
    private readonly Dictionary<string, Func<GameObject>> _builders = new();

    /// <summary>Registers (or replaces) the builder of a path. The builder makes and returns the root object.</summary>
    public void Register(string path, Func<GameObject> build) => _builders[path] = build;

    public bool Contains(string path) => _builders.ContainsKey(path);

    /// <summary>Builds a new object tree from the template. Creation hooks run once the whole tree is built and wired.</summary>
    public GameObject Instantiate(string path, Transform? parent = null)
    {
        if (!_builders.TryGetValue(path, out var build))
            throw new KeyNotFoundException($"No template is registered at the resource path '{path}'.");
        using (Engine.Current.BeginBuild())
        {
            var root = build();
            if (parent is not null) root.Transform.SetParent(parent);
            return root;
        }
    }

    /// <summary>Builds the template and returns its component of type T.</summary>
    public T Instantiate<T>(string path, Transform? parent = null) where T : class
    {
        var root = Instantiate(path, parent);
        return root.GetComponent<T>() ?? throw new InvalidOperationException($"The template '{path}' has no {typeof(T).Name} on its root.");
    }
}
