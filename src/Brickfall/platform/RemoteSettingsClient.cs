using System.Collections;
using System.Text.Json;
using Brickfall.Phone.Analytics;
using Brickfall.Runtime;

namespace Brickfall.Platform;

/// <summary>
/// Fills the engine's remote settings (<see cref="RemoteSettings"/>) from the services' online-parameter document: the
/// last values received are applied from the data folder at once ("disk"), the document is fetched in the background
/// from the first frame on and then every <see cref="RefreshSeconds"/>, and each good answer is applied on the main thread
/// ("network") and kept on disk for the next start. A failed fetch keeps what is held and is simply tried again at
/// the next refresh. Between fetches it asks every <see cref="ChangeCheckSeconds"/> for the services' parameter
/// generation, a few bytes that change when the maker changes a parameter or asks games to fetch now; a new one
/// fetches the document at once.
/// </summary>
public sealed class RemoteSettingsClient : Component
{
    public const string FileName = "remote_settings.json";

    /// <summary>Game seconds between fetches.</summary>
    public float RefreshSeconds { get; set; } = 600;

    /// <summary>Game seconds between checks of the parameter generation.</summary>
    public float ChangeCheckSeconds { get; set; } = 10;

    private string? _generation;

    /// <summary>Answers applied from the network in this run.</summary>
    public int NetworkUpdates { get; private set; }

    /// <summary>The disk copy is being written (off the main thread).</summary>
    public Task DiskWrite { get; private set; } = Task.CompletedTask;

    public static string DiskPath => Path.Combine(Application.PersistentDataPath, FileName);

    /// <summary>Makes the client on an object that lives for the whole run and starts it.</summary>
    public static RemoteSettingsClient Launch()
    {
        var go = new GameObject("RemoteSettingsClient");
        go.DontDestroyOnLoad();
        return go.AddComponent<RemoteSettingsClient>();
    }

    protected override void Awake()
    {
        if (ReadDisk() is { } values)
        {
            RemoteSettings.Apply(values, "disk");
            TakeExperiments(values);
            Debug.Log($"RemoteSettings: {values.Count} values from disk");
        }
        else
        {
            Debug.Log("RemoteSettings: nothing on disk; defaults until the network answers");
        }
    }

    protected override void Start()
    {
        StartCoroutine(Refresh());
        StartCoroutine(WatchForChanges());
    }

    private IEnumerator Refresh()
    {
        while (true)
        {
            Fetch();
            yield return new WaitForSeconds(RefreshSeconds);
        }
    }

    private IEnumerator WatchForChanges()
    {
        // The first answer, asked for beside the first fetch, is the generation the game starts from.
        while (true)
        {
            var url = ServicesSettings.ParametersGenerationUrl;
            if (url.Length > 0) WebRequest.Get(url, OnGeneration).Send();
            yield return new WaitForSeconds(ChangeCheckSeconds);
        }
    }

    private void OnGeneration(WebRequest request)
    {
        if (!this.IsAlive() || !request.IsSuccess) return;
        string? generation;
        try
        {
            using var doc = JsonDocument.Parse(request.Text);
            generation = doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("generation", out var g) && g.ValueKind == JsonValueKind.String
                ? g.GetString()
                : null;
        }
        catch (JsonException)
        {
            generation = null;
        }
        if (generation is null || generation == _generation) return;
        var first = _generation is null;
        _generation = generation;
        if (first) return;
        Debug.Log("RemoteSettings: the services' parameters changed; fetching them now");
        Fetch();
    }

    private void Fetch()
    {
        var url = ServicesSettings.OnlineParametersUrl;
        if (url.Length == 0)
        {
            Debug.Log($"RemoteSettings: the services are off; keeping the values from {RemoteSettings.Source}");
            return;
        }
        WebRequest.Get(url + InstallQuery(), OnFetched).Send();
    }

    // The services put an install that takes part in an experiment into its variant: they need to know which install
    // asks, since when it exists (installs from before an experiment's start stay out of it), and where its
    // enrolment belongs (session, run, the game's clock, and the version and profile every event carries).
    internal static string InstallQuery()
    {
        if (!DeviceAnalytics.IsRunning) return "";
        var query = "?install=" + Uri.EscapeDataString(DeviceAnalytics.InstallId)
            + "&session=" + Uri.EscapeDataString(DeviceAnalytics.SessionId)
            + "&time=" + Uri.EscapeDataString(DeviceAnalytics.Now.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture))
            + "&version=" + Uri.EscapeDataString(DeviceAnalytics.GameVersion)
            + "&profile=" + Uri.EscapeDataString(DeviceAnalytics.Profile);
        if (DeviceAnalytics.InstalledAt is { } installed)
            query += "&installed=" + Uri.EscapeDataString(installed.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
        var run = DeviceAnalytics.RunTag;
        return run.Length == 0 ? query : query + "&run=" + Uri.EscapeDataString(run);
    }

    /// <summary>The experiments the parameters put this install in, for the phone's ad requests.</summary>
    private static void TakeExperiments(IReadOnlyDictionary<string, string> values) =>
        DeviceAnalytics.Experiments = values.GetValueOrDefault("experiments", "");

    private void OnFetched(WebRequest request)
    {
        if (!this.IsAlive()) return;
        if (!request.IsSuccess)
        {
            var why = request.State == WebRequestState.Finished ? $"status {request.StatusCode}" : $"{request.State}: {request.Error}";
            Debug.LogWarning($"RemoteSettings: fetch failed ({why}); keeping the values from {RemoteSettings.Source}");
            return;
        }
        if (Parse(request.Text) is not { } values)
        {
            Debug.LogWarning($"RemoteSettings: the document is not a JSON object of strings; keeping the values from {RemoteSettings.Source}");
            return;
        }

        RemoteSettings.Apply(values, "network");
        TakeExperiments(values);
        NetworkUpdates++;
        Debug.Log($"RemoteSettings: {values.Count} values from network");
        var text = request.Text;
        var path = DiskPath;
        var previous = DiskWrite;
        DiskWrite = Task.Run(async () =>
        {
            await previous.ConfigureAwait(false);
            try { AtomicFile.Write(path, System.Text.Encoding.UTF8.GetBytes(text)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"RemoteSettings: cannot keep a copy in {path}: {e.Message}"); }
        });
    }

    protected override void OnDestroy() => DiskWrite.Wait(TimeSpan.FromSeconds(2));

    private static Dictionary<string, string>? ReadDisk()
    {
        var path = DiskPath;
        if (!File.Exists(path)) return null;
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"RemoteSettings: cannot read {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>A JSON object's string members; null when the text is not a JSON object. Members of other types are left out.</summary>
    public static Dictionary<string, string>? Parse(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var member in doc.RootElement.EnumerateObject())
                if (member.Value.ValueKind == JsonValueKind.String) values[member.Name] = member.Value.GetString()!;
            return values;
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
