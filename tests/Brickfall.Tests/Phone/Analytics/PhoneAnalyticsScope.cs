using System.Text.Json;
using Brickfall.Phone.Analytics;
using Brickfall.Runtime.Analytics;

namespace Brickfall.Tests.Phone.Analytics;

/// <summary>The phone's analytics running with the services off in <paramref name="dataDirectory"/>, stopped on dispose.</summary>
internal sealed class PhoneAnalyticsScope : IDisposable
{
    private readonly string _dataDirectory;

    public PhoneAnalyticsScope(string dataDirectory, TimeProvider? clock = null, string runTag = "", string gameVersion = "")
    {
        _dataDirectory = dataDirectory;
        DeviceAnalytics.Start(new DeviceAnalyticsSettings(dataDirectory) { Clock = clock, RunTag = runTag, GameVersion = gameVersion });
    }

    /// <summary>The events recorded so far, without the session's start.</summary>
    public List<JsonElement> Events() => AllEvents().Where(e => e.GetProperty("name").GetString() != AnalyticsEvents.SessionStart.Name).ToList();

    public List<JsonElement> AllEvents() => OutboxFiles.Events(Path.Combine(_dataDirectory, Outbox.FolderName));

    /// <summary>Name, network and kind of each event whose name does not start with "report.".</summary>
    public List<string> Named() => Events()
        .Select(e => (Name: e.GetProperty("name").GetString()!, Network: e.GetProperty("network").GetString(), Kind: e.GetProperty("kind").GetString()))
        .Where(e => !e.Name.StartsWith("report.", StringComparison.Ordinal))
        .Select(e => e.Network!.Length > 0 ? $"{e.Name} {e.Network} {e.Kind}" : e.Name).ToList();

    public void Dispose() => DeviceAnalytics.Stop(TimeSpan.Zero);
}
