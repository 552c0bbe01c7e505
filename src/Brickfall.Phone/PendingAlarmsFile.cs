using System.Text.Json;
using Brickfall.Runtime;

namespace Brickfall.Phone;

/// <summary>
/// "pending_alarms.json" in the data directory: the notification plug-in's alarms by index. Written whole through a
/// temporary file and a rename, so the file always holds an old or a new complete list; a damaged file counts as
/// empty and is logged.
/// </summary>
internal static class PendingAlarmsFile
{
    public const string FileName = "pending_alarms.json";

    public static string Path => System.IO.Path.Combine(Application.PersistentDataPath, FileName);

    public static SortedDictionary<int, PendingAlarm> Read()
    {
        var alarms = new SortedDictionary<int, PendingAlarm>();
        var path = Path;
        if (!File.Exists(path)) return alarms;
        try
        {
            var stored = JsonSerializer.Deserialize<Dictionary<string, PendingAlarm>>(File.ReadAllText(path));
            foreach (var (key, alarm) in stored ?? [])
                if (int.TryParse(key, out var index) && alarm is not null) alarms[index] = alarm;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Phone: cannot read the pending reminders in {path}: {e.Message}; none are kept");
        }
        return alarms;
    }

    public static void Write(SortedDictionary<int, PendingAlarm> alarms)
    {
        var path = Path;
        var temp = path + ".tmp";
        try
        {
            var stored = alarms.ToDictionary(a => a.Key.ToString(System.Globalization.CultureInfo.InvariantCulture), a => a.Value);
            File.WriteAllText(temp, JsonSerializer.Serialize(stored, new JsonSerializerOptions { WriteIndented = true }));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Phone: cannot write the pending reminders to {path}: {e.Message}");
            // A full disk leaves an empty or partial temporary file; the earlier list under the real name still holds.
            try { File.Delete(temp); }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
        }
    }
}
