namespace Brickfall.Runtime;

/// <summary>Static access to the game's preferences, backed by the store set with <see cref="Use"/> at start-up.</summary>
public static class PlayerPrefs
{
    private static readonly RunLocal<PreferencesStore?> InUse = new("PlayerPrefs.Current", (PreferencesStore?)null);

    /// <summary>The store in use; throws if <see cref="Use"/> has not been called.</summary>
    public static PreferencesStore Current =>
        InUse.Value ?? throw new InvalidOperationException("No preferences store is in use; call PlayerPrefs.Use at start-up.");

    /// <summary>The keys in the order they were first added.</summary>
    public static IReadOnlyList<string> Keys => Current.Keys;

    /// <summary>Makes <paramref name="store"/> the store behind this class (null to detach). The caller still owns and disposes it.</summary>
    public static void Use(PreferencesStore? store) => InUse.Value = store;

    /// <summary>Whether <paramref name="key"/> has a value.</summary>
    public static bool HasKey(string key) => Current.HasKey(key);

    /// <summary>The value of <paramref name="key"/>, or <paramref name="defaultValue"/>.</summary>
    public static string GetString(string key, string defaultValue = "") => Current.GetString(key, defaultValue);

    /// <summary>Sets a string value.</summary>
    public static void SetString(string key, string value) => Current.SetString(key, value);

    /// <summary>The value of <paramref name="key"/> as an integer, or <paramref name="defaultValue"/>.</summary>
    public static int GetInt(string key, int defaultValue = 0) => Current.GetInt(key, defaultValue);

    /// <summary>Sets an integer value, stored as decimal text.</summary>
    public static void SetInt(string key, int value) => Current.SetInt(key, value);

    /// <summary>Removes <paramref name="key"/>; returns whether it existed.</summary>
    public static bool DeleteKey(string key) => Current.DeleteKey(key);

    /// <summary>Removes every key.</summary>
    public static void DeleteAll() => Current.DeleteAll();

    /// <summary>Queues the current values for saving and returns at once (see <see cref="PreferencesStore.Flush"/>).</summary>
    public static void Save() => Current.Flush();

    /// <summary>Saves and waits until the values are on disk; false if they could not be saved.</summary>
    public static bool SaveNow() => Current.FlushNow();
}
