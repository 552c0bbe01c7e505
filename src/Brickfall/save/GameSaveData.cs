using System.Text.Json;
using Brickfall.Runtime;

namespace Brickfall.Save;

/// <summary>Writes records as JSON text under string keys of the preferences store and reads them back.</summary>
public sealed class GameSaveData : Singleton<GameSaveData>
{
    /// <summary>Writes <paramref name="data"/> under <paramref name="name"/> and flushes the store at once.</summary>
    public void Save<T>(string name, T data)
    {
        PlayerPrefs.SetString(name, JsonSerializer.Serialize(data, SaveJson.Options));
        PlayerPrefs.Save();
    }

    /// <summary>
    /// Puts <paramref name="data"/> under <paramref name="name"/> without flushing: the next <see cref="Save{T}"/> of
    /// any record writes it out together with its own, in one file write.
    /// </summary>
    public void Stage<T>(string name, T data) => PlayerPrefs.SetString(name, JsonSerializer.Serialize(data, SaveJson.Options));

    /// <summary>
    /// A fresh value read from the text under <paramref name="name"/>; the empty value of T when the key is
    /// missing or empty. Text that is not valid JSON for T throws <see cref="JsonException"/>.
    /// </summary>
    public T? Load<T>(string name)
    {
        var text = GetData(name);
        // The game never stores an empty text or a bare null; one found is damage that must not pass unseen.
        if ((text.Length == 0 && Exist(name)) || text == "null") ReportEmpty(name, text);
        return text.Length == 0 ? default : JsonSerializer.Deserialize<T>(text, SaveJson.Options);
    }

    private readonly HashSet<string> _reportedEmpty = new(StringComparer.Ordinal);

    private void ReportEmpty(string name, string text)
    {
        if (!_reportedEmpty.Add(name + "\0" + text)) return;
        var shown = text.Length == 0 ? "an empty text" : "null";
        Debug.LogWarning("Saved data under '" + name + "' is " + shown + "; defaults are used.");
    }

    /// <summary>
    /// Like <see cref="Load{T}"/>, but text that cannot be read is moved aside (<see cref="KeepAside"/>) and
    /// the empty value returned, so the caller goes on with its defaults.
    /// </summary>
    public T? LoadReadable<T>(string name)
    {
        try
        {
            return Load<T>(name);
        }
        catch (JsonException)
        {
            KeepAside(name);
            return default;
        }
    }

    /// <summary>The raw stored text; empty when the key is missing.</summary>
    public string GetData(string name) => PlayerPrefs.GetString(name, "");

    public bool Exist(string name) => PlayerPrefs.HasKey(name);

    /// <summary>
    /// Moves the text under <paramref name="name"/> to the first free key of name + ".corrupt", ".corrupt.1",
    /// ".corrupt.2" …, so an unreadable record is never written over, and logs an error naming both keys.
    /// Returns the key the text went to.
    /// </summary>
    public string KeepAside(string name) => KeepAside(name, null);

    /// <summary>
    /// Like <see cref="KeepAside(string)"/>, for text that reads but holds what no game writes;
    /// <paramref name="reason"/> goes into the log line.
    /// </summary>
    public string KeepAside(string name, string? reason)
    {
        var aside = FreeAsideKey(name);

        PlayerPrefs.SetString(aside, GetData(name));
        PlayerPrefs.DeleteKey(name);
        PlayerPrefs.Save();
        var what = reason is null ? "could not be read" : "is damaged (" + reason + ")";
        Debug.LogError("Saved data under '" + name + "' " + what + "; its text was kept under '" + aside + "' and defaults are used.");
        return aside;
    }

    /// <summary>
    /// For a record that was repaired rather than given up: copies its original text to the first free ".corrupt"
    /// key and logs one warning with <paramref name="reason"/>, leaving the key itself to the caller's repaired save.
    /// </summary>
    public string KeepCopyAside(string name, string reason)
    {
        var aside = FreeAsideKey(name);
        PlayerPrefs.SetString(aside, GetData(name));
        Debug.LogWarning("Saved data under '" + name + "' is damaged (" + reason + "); the rest of it is kept, and its original text was kept under '" + aside + "'.");
        return aside;
    }

    private static string FreeAsideKey(string name)
    {
        var aside = name + ".corrupt";
        for (var n = 1; PlayerPrefs.HasKey(aside); n++) aside = name + ".corrupt." + n;
        return aside;
    }
}
