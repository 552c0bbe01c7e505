using Brickfall.Runtime;

namespace Brickfall.Phone;

/// <summary>
/// The phone behind the Java bridge on the phone profile: the engine's player class with the current activity,
/// the package manager answering from <see cref="InstalledPackagesFileName"/> in the data directory, and the
/// analytics classes (every report appended to analytics.jsonl), the online-configuration agent, the notification
/// plug-in and the social SDK's share sheet. Other classes can be added with <see cref="Register"/>.
/// </summary>
public static class EmulatedPhone
{
    public const string InstalledPackagesFileName = "installed_packages.txt";

    private static Dictionary<string, EmulatedJavaClass> Classes => ClassesNow.Value;
    private static readonly RunLocal<Dictionary<string, EmulatedJavaClass>> ClassesNow = new("EmulatedPhone.ClassesNow", NewClassTable);
    private static List<(string Key, string? Value)> Events => EventsNow.Value;
    private static readonly RunLocal<List<(string Key, string? Value)>> EventsNow = new("EmulatedPhone.EventsNow", () => new());

    /// <summary>The phone's clock, for report times and reminders; tests move it on by hand.</summary>
    public static TimeProvider Clock { get => ClockNow.Value; set => ClockNow.Value = value; }
    private static readonly RunLocal<TimeProvider> ClockNow = new("EmulatedPhone.ClockNow", TimeProvider.System);

    /// <summary>
    /// Raised when the activity is asked to move its task to the background (the call is logged and counted; the
    /// game, which runs on a desktop, then ends itself).
    /// </summary>
    public static event Action? MoveTaskToBack { add => MoveTaskToBackListeners.Value += value; remove => MoveTaskToBackListeners.Value -= value; }
    private static readonly RunLocal<Action?> MoveTaskToBackListeners = new("EmulatedPhone.MoveTaskToBackListeners", (Action?)null);

    public static int MoveTaskToBackCount { get => MoveTaskToBackCountNow.Value; private set => MoveTaskToBackCountNow.Value = value; }
    private static readonly RunLocal<int> MoveTaskToBackCountNow = new("EmulatedPhone.MoveTaskToBackCountNow", 0);

    /// <summary>Analytics events received through the bridge, oldest first.</summary>
    public static IReadOnlyList<(string Key, string? Value)> AnalyticsEvents => Events;

    /// <summary>One package name per line; blank lines are skipped.</summary>
    public static string InstalledPackagesFilePath => Path.Combine(Application.PersistentDataPath, InstalledPackagesFileName);

    /// <summary>Adds or replaces the emulation of a Java class.</summary>
    public static void Register(EmulatedJavaClass javaClass) => Classes[javaClass.ClassName] = javaClass;

    internal static EmulatedJavaClass? FindClass(string className) => Classes.GetValueOrDefault(className);

    internal static void SendTaskToBack()
    {
        MoveTaskToBackCount++;
        Debug.Log("Phone: moveTaskToBack, the app goes to the background");
        MoveTaskToBackListeners.Value?.Invoke();
    }

    internal static void RecordAnalyticsEvent(string key, string? value)
    {
        Events.Add((key, value));
        Debug.Log($"Phone: analytics event '{key}' = '{value}'");
    }

    /// <summary>Back to the state at start: built-in classes only, no handlers, nothing recorded.</summary>
    internal static void Reset()
    {
        AnalyticsLog.Flush();
        MoveTaskToBackListeners.Value = null;
        MoveTaskToBackCount = 0;
        Clock = TimeProvider.System;
        EmulatedSocialSdkClass.Initialized = false;
        Events.Clear();
        AdNetworks.AdSandbox.Reset();
        Classes.Clear();
        EmulatedStore.Reset();
        RegisterBuiltIns();
    }

    private static void RegisterBuiltIns()
    {
        foreach (var javaClass in BuiltIns()) Register(javaClass);
    }

    // Each run's phone starts with its own instances of the built-in classes.
    private static Dictionary<string, EmulatedJavaClass> NewClassTable()
    {
        var classes = new Dictionary<string, EmulatedJavaClass>(StringComparer.Ordinal);
        foreach (var javaClass in BuiltIns()) classes[javaClass.ClassName] = javaClass;
        return classes;
    }

    private static EmulatedJavaClass[] BuiltIns() =>
    [
        new EmulatedUnityPlayerClass(),
        new EmulatedPackageManagerClass(),
        new EmulatedMobclickAgentClass(),
        new EmulatedGameAgentClass(),
        new EmulatedAnalyticsConfigureClass(),
        new EmulatedScenarioTypeClass(),
        new EmulatedOnlineConfigAgentClass(),
        new EmulatedAlarmReceiverClass(),
        new EmulatedSocialSdkClass(),
        new EmulatedShareDialogClass(),
    ];
}
