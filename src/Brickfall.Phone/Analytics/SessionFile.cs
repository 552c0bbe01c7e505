using System.Globalization;
using Brickfall.Runtime;

namespace Brickfall.Phone.Analytics;

/// <summary>
/// "analytics_session.txt" in the data folder: the current session's id and start, so that the next run can end a
/// session that a kill (or a crash) left open, at the time of its last event.
/// </summary>
internal sealed class SessionFile(string? dataDirectory)
{
    public const string FileName = "analytics_session.txt";

    private readonly string? _path = dataDirectory is null ? null : Path.Combine(dataDirectory, FileName);
    private bool _warned;

    public void Write(string id, DateTimeOffset started)
    {
        if (_path is null) return;
        try
        {
            File.WriteAllText(_path, id + " " + started.ToString("O", CultureInfo.InvariantCulture) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_warned) Debug.LogWarning($"Analytics: cannot write {_path} ({e.Message}); a session cut off by a kill will have no end");
            _warned = true;
        }
    }

    /// <summary>The session the last run wrote down, if the file holds one.</summary>
    public (string Id, DateTimeOffset Started)? Read()
    {
        if (_path is null) return null;
        try
        {
            if (!File.Exists(_path)) return null;
            var parts = File.ReadAllText(_path).Trim().Split(' ');
            if (parts.Length == 2 && Guid.TryParse(parts[0], out _)
                && DateTimeOffset.TryParse(parts[1], CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var started))
                return (parts[0], started);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // As if there were none: the open session, if any, stays without an end.
        }
        return null;
    }
}
