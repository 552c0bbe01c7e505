namespace Brickfall.Runtime;

/// <summary>Named events: listeners by name, broadcast with no argument or with one.</summary>
public sealed class EventBroadcaster
{
    private readonly Dictionary<string, List<Delegate>> _listeners = new();

    public void AddListener(string name, Action listener) => Add(name, listener);
    public void AddListener<T>(string name, Action<T> listener) => Add(name, listener);
    public void RemoveListener(string name, Action listener) => Remove(name, listener);
    public void RemoveListener<T>(string name, Action<T> listener) => Remove(name, listener);

    /// <summary>Calls every argument-less listener of the name, in the order they were added.</summary>
    public void Broadcast(string name)
    {
        foreach (var d in Snapshot(name))
        {
            if (d is Action a) Invoke(name, a);
            else Debug.LogWarning($"Event '{name}' was broadcast without an argument, but a listener expects one.");
        }
    }

    /// <summary>Calls every listener of the name that takes a T.</summary>
    public void Broadcast<T>(string name, T arg)
    {
        foreach (var d in Snapshot(name))
        {
            if (d is Action<T> a) Invoke(name, () => a(arg));
            else Debug.LogWarning($"Event '{name}' was broadcast with a {typeof(T).Name}, which a listener does not take.");
        }
    }

    public int ListenerCount(string name) => _listeners.TryGetValue(name, out var l) ? l.Count : 0;

    private void Add(string name, Delegate d)
    {
        if (!_listeners.TryGetValue(name, out var list)) _listeners[name] = list = new();
        list.Add(d);
    }

    private void Remove(string name, Delegate d)
    {
        if (_listeners.TryGetValue(name, out var list)) list.Remove(d);
    }

    private Delegate[] Snapshot(string name) => _listeners.TryGetValue(name, out var l) ? l.ToArray() : [];

    private static void Invoke(string name, Action a)
    {
        try { a(); }
        catch (Exception e) { Debug.LogError($"A listener of event '{name}' failed: {e}"); }
    }
}
