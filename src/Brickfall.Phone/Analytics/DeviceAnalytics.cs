using Brickfall.Runtime;
using Brickfall.Runtime.Analytics;

namespace Brickfall.Phone.Analytics;

/// <summary>
/// The phone's analytics delivery, as an analytics SDK has it: every report becomes an event in the outbox the moment
/// it is made, and a sender thread posts the outbox to the collector. Until <see cref="Start"/> (and after
/// <see cref="Stop"/>) reports are dropped, so tests and tools that never start it write nothing.
/// </summary>
public static class DeviceAnalytics
{
    public const string BatchPath = "/analytics/v1/batch";
    public const int MaxRunTagLength = 100;
    public static readonly TimeSpan DefaultSendInterval = AnalyticsSender.DefaultInterval;
    /// <summary>How long the end of a run waits for the last batch.</summary>
    public static readonly TimeSpan DefaultStopDeadline = TimeSpan.FromSeconds(3);

    // One per run, as everything it guards is: a run's stop waits here for its last batch to be answered, and runs side
    // by side in one process must not queue their starts and stops behind each other's posts.
    private static readonly RunLocal<object> Gates = new("DeviceAnalytics.Gate", () => new object());
    private static object Gate => Gates.Value;
    private static EventRecorder? _recorder { get => Recorder.Value; set => Recorder.Value = value; }
    private static readonly RunLocal<EventRecorder?> Recorder = new("DeviceAnalytics.Recorder", (EventRecorder?)null);
    private static AnalyticsSender? _sender { get => Sender.Value; set => Sender.Value = value; }
    private static readonly RunLocal<AnalyticsSender?> Sender = new("DeviceAnalytics.Sender", (AnalyticsSender?)null);
    private static Outbox? _outbox { get => OutboxNow.Value; set => OutboxNow.Value = value; }
    private static readonly RunLocal<Outbox?> OutboxNow = new("DeviceAnalytics.OutboxNow", (Outbox?)null);
    private static readonly RunLocal<DateTimeOffset?> InstalledAtNow = new("DeviceAnalytics.InstalledAt", (DateTimeOffset?)null);
    private static readonly RunLocal<string> ExperimentsNow = new("DeviceAnalytics.Experiments", "");

    public static bool IsRunning => _recorder is not null;

    /// <summary>The install id of the data folder; "" when not running.</summary>
    public static string InstallId => _recorder?.InstallId ?? "";

    /// <summary>The current session; "" when not running.</summary>
    public static string SessionId => _recorder?.SessionId ?? "";

    /// <summary>The game's version and profile this run's events carry; "" when not running.</summary>
    public static string GameVersion => _recorder?.GameVersion ?? "";

    public static string Profile => _recorder?.Profile ?? "";

    /// <summary>The run tag of this run's events; "" for a real player or when the analytics do not run.</summary>
    public static string RunTag => _recorder?.RunTag ?? "";

    /// <summary>When this install was made, by the phone's real clock; null when not running.</summary>
    public static DateTimeOffset? InstalledAt => IsRunning ? InstalledAtNow.Value : null;

    /// <summary>
    /// The experiments this install is in, as the services' "experiments" parameter names them ("name=variant;…"):
    /// every event from then on carries it in its arguments, and the ad requests carry it so the ad server applies the
    /// variant's network settings. "" when in none.
    /// </summary>
    public static string Experiments
    {
        get => ExperimentsNow.Value;
        set
        {
            ExperimentsNow.Value = value ?? "";
            _recorder?.SetExperiments(ExperimentsNow.Value);
        }
    }

    /// <summary>Now by the clock this run's events are dated with (a simulated run's own time).</summary>
    public static DateTimeOffset Now => _recorder?.Now ?? DateTimeOffset.UtcNow;

    /// <summary>Events the outbox holds that the server has not taken yet; 0 when not running.</summary>
    public static long PendingEvents => _outbox?.PendingCount() ?? 0;

    /// <summary>Events the server committed in this run.</summary>
    public static long SentEvents => _sender?.Sent ?? 0;

    /// <summary>Opens the outbox of the data folder, starts the session and, with a batch URL, the sender.</summary>
    public static void Start(DeviceAnalyticsSettings settings)
    {
        lock (Gate)
        {
            if (_recorder is not null) throw new InvalidOperationException("The phone's analytics are already running.");
            var outbox = new Outbox(Path.Combine(settings.DataDirectory, Outbox.FolderName), settings.CapBytes, settings.SegmentBytes, settings.CreateSegmentFile);
            var runTag = settings.RunTag.Length > MaxRunTagLength ? settings.RunTag[..MaxRunTagLength] : settings.RunTag;
            var recorder = new EventRecorder(outbox, InstallIdFile.ReadOrCreate(settings.DataDirectory, settings.IdSeed), runTag, settings.Clock ?? PhoneClock.Instance,
                settings.DataDirectory, settings.GameVersion, settings.Profile);
            var poster = settings.Poster ?? (settings.BatchUrl.Length > 0 ? new HttpBatchPoster(new Uri(settings.BatchUrl)) : null);
            var pending = outbox.PendingCount();
            if (poster is not null)
            {
                var sender = new AnalyticsSender(outbox, poster, settings.SendInterval, settings.Ready,
                    quarantine: new OutboxQuarantine(settings.DataDirectory));
                recorder.BatchFilled += sender.Nudge;
                // The maker sees on the console that events were refused; the events themselves wait in the data folder.
                sender.EventsQuarantined += (count, reason) => recorder.ReportDelivery(AnalyticsEvents.OutboxQuarantined.Name,
                    [new AnalyticsArg(EventArgSpecs.Count.Name, count), new AnalyticsArg(EventArgSpecs.Reason.Name, reason)]);
                _sender = sender;
                Debug.Log($"Analytics: install {recorder.InstallId}, {pending} events waiting, sending to {(settings.BatchUrl.Length > 0 ? settings.BatchUrl : "a test collector")}");
            }
            else
            {
                Debug.Log($"Analytics: install {recorder.InstallId}; the services are off, so events ({pending} waiting) stay in the outbox");
            }
            _outbox = outbox;
            _recorder = recorder;
            InstalledAtNow.Value = InstallIdFile.WrittenAt(settings.DataDirectory);
            recorder.Begin();
        }
    }

    /// <summary>An event with named arguments.</summary>
    public static void Report(string name, params ReadOnlySpan<AnalyticsArg> args) => _recorder?.Report(name, "", "", args);

    /// <summary>An ad network's event: the network ("admob", …) and the kind ("banner", "interstitial", "video").</summary>
    public static void ReportAd(string name, string network, string kind, params ReadOnlySpan<AnalyticsArg> args) =>
        _recorder?.Report(name, network, kind, args);

    /// <summary>A call that reached one of the phone's analytics classes.</summary>
    internal static void ReportCall(string className, string method, ReadOnlySpan<object?> args) => _recorder?.ReportCall(className, method, args);

    /// <summary>The app went to the background: the session may end, and the outbox is sent now.</summary>
    internal static void AppPaused()
    {
        _recorder?.Paused();
        _sender?.Nudge();
    }

    internal static void AppResumed() => _recorder?.Resumed();

    /// <summary>Ends the session, tries the last send for at most <paramref name="deadline"/> and closes the outbox.</summary>
    public static void Stop(TimeSpan? deadline = null)
    {
        lock (Gate)
        {
            if (_recorder is not { } recorder) return;
            recorder.End();
            _sender?.Stop(deadline ?? DefaultStopDeadline);
            var sent = _sender?.Sent ?? 0;
            var quarantined = _sender?.Quarantined ?? 0;
            _sender?.Dispose();
            _sender = null;
            var left = _outbox?.PendingCount() ?? 0;
            if (quarantined > 0) Debug.Log($"Analytics: {quarantined} refused events were set aside in {OutboxQuarantine.FileName} in this run");
            if (_outbox?.Damaged > 1) Debug.LogWarning($"Analytics: {_outbox.Damaged} damaged events were dropped from the outbox in this run");
            Debug.Log($"Analytics: {sent} events sent in this run; {left} stay in the outbox for the next one");
            _recorder = null;
            _outbox = null;
            recorder.Dispose();
        }
    }
}
