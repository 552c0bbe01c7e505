using Brickfall.Platform;
using Brickfall.Promo;
using Brickfall.Runtime;
using Brickfall.Save;
using Tavrik;

namespace Brickfall.Ads;

/// <summary>
/// The ad layer's facade: the one door through which the game starts ads, shows them, reads online switches and
/// reports analytics events. This file holds its data, start-up, pause and resume, and the analytics reports.
/// </summary>
public sealed partial class AdSdk : Singleton<AdSdk>
{
    public const string MESSAGE_REWARDED_VIDEO_COMPLETE = "MESSAGE_REWARDED_VIDEO_COMPLETE";
    public const string MESSAGE_REWARDED_DOWNLOAD_COMPLETE = "MESSAGE_REWARDED_DOWNLOAD_COMPLETE";

    private const string PlayerClass = "com.unity3d.player.UnityPlayer";
    private const string ScenarioTypeClass = "com.umeng.analytics.MobclickAgent$EScenarioType";
    private const string GameAgentClass = "com.umeng.analytics.game.UMGameAgent";
    private const string ConfigureClass = "com.umeng.commonsdk.UMConfigure";

    /// <summary>The current activity on the phone; absent elsewhere and before <see cref="InitWidgets"/>.</summary>
    public JavaObject? activity { get; private set; }

    /// <summary>The analytics game agent; while it is absent every analytics report is dropped.</summary>
    public JavaClass? umengClass { get; private set; }

    public JavaClass? umConfigClass { get; private set; }

    /// <summary>The UI canvas: parent of the facade's dialogs.</summary>
    public GameObject? canvasGo { get; private set; }

    /// <summary>The ads have been started, which happens only once the remote gate lets them.</summary>
    public bool isAdInited { get; private set; }

    /// <summary>The game currently wants banners.</summary>
    public bool showBanner { get; private set; } = true;

    /// <summary>Rewarded videos started in this run.</summary>
    public int PopVideoTimes { get; private set; }

    /// <summary>The contact e-mail address: empty before the start, the built-in address after it on the phone.</summary>
    public string email { get; private set; } = "";

    /// <summary>Local time of the last pause; from the start of the ads on.</summary>
    public DateTime pauseDT { get; internal set; }

    /// <summary>Local time of the last video shown on return or when idle.</summary>
    public DateTime lastDT { get; internal set; }

    /// <summary>
    /// Prepares what runs whatever the remote gate says: the canvas, the installed apps and, on the phone, the
    /// activity and the analytics service.
    /// </summary>
    public void InitWidgets(GameObject? go)
    {
        canvasGo = go;
        Utils.GetAllPackages();
        if (!JavaBridge.IsAvailable) return;
        activity = new JavaClass(PlayerClass).GetStatic<JavaObject>("currentActivity");
        StartAnalytics();
        email = new AdLocalConfig().email;
        // TODO(notifications): start the local notifications here, with the built-in schedule of GetNotificationContent.
    }

    /// <summary>Starts the ads; called once the remote gate has answered that they are allowed.</summary>
    public void InitAds(GameObject? go)
    {
        canvasGo = go;
        if (isAdInited)
        {
            Debug.Log("AdSdk Already init ads!");
            return;
        }
        isAdInited = true;
        pauseDT = lastDT = DateTime.Now;
        // TODO(mediation): on the phone, create the configuration, poll it every 0.1 s until it is ready, read
        // "app_opts" and create the adapters one per frame.
    }

    /// <summary>Called by the UI root when the app is paused.</summary>
    public void OnPause()
    {
        ReportToAgent("onPause", activity);
        pauseDT = DateTime.Now;
    }

    /// <summary>Called by the UI root when the app is resumed.</summary>
    public void OnResume()
    {
        ReportToAgent("onResume", activity);
        if (!IsAdConfInited()) return;
        // TODO(mediation): after at least menuVideoInterval minutes away, a rewarded video (saving "lastDT") or else an interstitial.
    }

    /// <summary>An analytics event with a value.</summary>
    public void UmengOnEvent(string key, string value) => ReportToAgent("onEvent", activity, key, value);

    private void StartAnalytics()
    {
        var scenario = new JavaClass(ScenarioTypeClass).GetStatic<JavaObject>("E_UM_GAME");
        umengClass = new JavaClass(GameAgentClass);
        umengClass.CallStatic("setScenarioType", activity, scenario);
        umengClass.CallStatic("init", activity);
        umConfigClass = new JavaClass(ConfigureClass);
        umConfigClass.CallStatic("init", activity, 1, "");
        umengClass.CallStatic("onResume", activity);
    }

    private void ReportToAgent(string method, params object?[] args)
    {
        if (umengClass is null) return;
        umengClass.CallStatic(method, args);
    }

    /// <summary>True while the remote gate blocks the ad layer, which it does until it has answered.</summary>
    private static bool IsGateBlocked() => WatchDog.Instance?.isDog ?? true;

    /// <summary>The gate test of the show operations: refuses with the log line while the gate is blocked.</summary>
    private static bool RefusedByGate()
    {
        if (!IsGateBlocked()) return false;
        Debug.Log("WatchDog is bad state: " + true);
        return true;
    }
}
