namespace Brickfall.Runtime;

/// <summary>
/// The engine's remote-settings service as the game sees it: a key → string store that answers at once from what it
/// holds ("" or the given default for a key it does not hold) and raises <see cref="Updated"/> when new values arrive.
/// A settings client on the platform side fills it from the network (or its disk copy) through <see cref="Apply"/>;
/// everything here runs on the main thread.
/// </summary>
public static class RemoteSettings
{
    private static readonly RunLocal<Dictionary<string, string>> Values = new("RemoteSettings.Values", () => new(StringComparer.Ordinal));
    private static readonly RunLocal<string> SourceName = new("RemoteSettings.Source", "default");
    private static readonly RunLocal<Action?> Listeners = new("RemoteSettings.Updated", (Action?)null);

    /// <summary>Raised on the main thread after <see cref="Apply"/> has replaced the values.</summary>
    public static event Action? Updated
    {
        add => Listeners.Value += value;
        remove => Listeners.Value -= value;
    }

    /// <summary>Where the values held now came from ("default", "disk" or "network"), for the log.</summary>
    public static string Source
    {
        get => SourceName.Value;
        private set => SourceName.Value = value;
    }

    public static int Count => Values.Value.Count;

    public static string GetString(string key, string defaultValue = "") =>
        Values.Value.TryGetValue(key, out var value) ? value : defaultValue;

    public static bool HasKey(string key) => Values.Value.ContainsKey(key);

    /// <summary>Replaces every value with <paramref name="values"/> and raises <see cref="Updated"/>. Main thread only.</summary>
    public static void Apply(IReadOnlyDictionary<string, string> values, string source)
    {
        Values.Value = new Dictionary<string, string>(values, StringComparer.Ordinal);
        Source = source;
        Listeners.Value?.Invoke();
    }

    /// <summary>Back to empty with no listeners, as at the start of a run.</summary>
    public static void Reset()
    {
        Values.Value = new Dictionary<string, string>(StringComparer.Ordinal);
        Source = "default";
        Listeners.Value = null;
    }
}
