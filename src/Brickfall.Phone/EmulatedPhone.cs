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

    private static readonly Dictionary<string, EmulatedJavaClass> Classes = new(StringComparer.Ordinal);
    private static readonly List<(string Key, string? Value)> Events = new();

    /// <summary>The phone's clock, for report times and reminders; tests move it on by hand.</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    static EmulatedPhone() => RegisterBuiltIns();

    /// <summary>
    /// Raised when the activity is asked to move its task to the background. The window backend minimizes the
    /// window here; headless, the call is only logged and counted.
    /// </summary>
    public static event Action? MoveTaskToBack;

    public static int MoveTaskToBackCount { get; private set; }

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
        MoveTaskToBack?.Invoke();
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
        MoveTaskToBack = null;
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
        Register(new EmulatedUnityPlayerClass());
        Register(new EmulatedPackageManagerClass());
        Register(new EmulatedMobclickAgentClass());
        Register(new EmulatedGameAgentClass());
        Register(new EmulatedAnalyticsConfigureClass());
        Register(new EmulatedScenarioTypeClass());
        Register(new EmulatedOnlineConfigAgentClass());
        Register(new EmulatedAlarmReceiverClass());
        Register(new EmulatedSocialSdkClass());
        Register(new EmulatedShareDialogClass());
    }
}
