using System.Collections;
using Brickfall.Platform;
using Brickfall.Promo;
using Brickfall.Runtime;
using Brickfall.Save;
using Brickfall.UI;
using Tavrik;

namespace Brickfall.Ads;

/// <summary>
/// The ad layer's facade: the one door through which the game starts ads, shows them, reads online switches and
/// reports analytics events. This file holds its data and its start-up.
/// </summary>
public sealed partial class AdSdk : Singleton<AdSdk>
{
    public const string MESSAGE_REWARDED_VIDEO_COMPLETE = "MESSAGE_REWARDED_VIDEO_COMPLETE";
    public const string MESSAGE_REWARDED_DOWNLOAD_COMPLETE = "MESSAGE_REWARDED_DOWNLOAD_COMPLETE";

    private const string PlayerClass = "com.unity3d.player.UnityPlayer";

    /// <summary>Where "now" comes from for pauses and returns; tests move it on by hand.</summary>
    public static TimeProvider Clock
    {
        get => ClockInUse.Value;
        set => ClockInUse.Value = value;
    }

    private static readonly RunLocal<TimeProvider> ClockInUse = new("AdSdk.Clock", TimeProvider.System);

    /// <summary>The current activity on the phone; absent elsewhere and before <see cref="InitWidgets"/>.</summary>
    public JavaObject? activity { get; private set; }

    /// <summary>The analytics game agent; while it is absent every analytics report is dropped.</summary>
    public JavaClass? umengClass { get; private set; }

    public JavaClass? umConfigClass { get; private set; }

    /// <summary>The adapters, in creation order.</summary>
    public List<AdBase> adList { get; } = new();

    /// <summary>The adapter whose banner is on screen.</summary>
    public AdBase? currentBanner { get; internal set; }

    /// <summary>Rewarded videos started in this run.</summary>
    public int PopVideoTimes { get; internal set; }

    /// <summary>The UI canvas: parent of the facade's dialogs and of the adapters.</summary>
    public GameObject? canvasGo { get; private set; }

    /// <summary>The configuration; absent until the ads start, and never made off the phone.</summary>
    public AdConfig? adConfg { get; private set; }

    /// <summary>The cross-promotion provider is among the adapters.</summary>
    public bool showSelfAd { get; private set; }

    /// <summary>The ads have been started, which happens only once the remote gate lets them.</summary>
    public bool isAdInited { get; private set; }

    /// <summary>The game currently wants banners.</summary>
    public bool showBanner { get; private set; } = true;

    public int switchMenu { get; private set; } = 1;

    /// <summary>When 1, banners and interstitials wait until the player has rated the app.</summary>
    public int adAfterRate { get; private set; }

    /// <summary>The contact e-mail address: empty before the start, the built-in address after it on the phone.</summary>
    public string email { get; private set; } = "";

    /// <summary>Local time of the last pause; from the start of the ads on.</summary>
    public DateTime pauseDT { get; internal set; }

    /// <summary>Local time of the last video shown on return or when idle.</summary>
    public DateTime lastDT { get; internal set; }

    /// <summary>The cross-promotion quit dialog last created.</summary>
    public UIDialog? uiQuitDialog { get; internal set; }

    public bool uiMoreDialogShow { get; private set; }

    /// <summary>Ads are to be muted; nothing clears it.</summary>
    public bool mute { get; private set; }

    /// <summary>A rewarded video was started and its completion has not been paid yet.</summary>
    public bool videoRewardDue { get; internal set; }

    /// <summary>The completion callback of the last rewarded video started.</summary>
    public Callback? rewardedVideoFinishCallback { get; internal set; }

    private static DateTime Now => Clock.GetLocalNow().DateTime;

    /// <summary>
    /// Prepares what runs whatever the remote gate says: the canvas, the installed apps and, on the phone, the
    /// activity, the analytics service, the contact address and the return reminders.
    /// </summary>
    public void InitWidgets(GameObject? go)
    {
        canvasGo = go;
        Utils.GetAllPackages();
        if (!JavaBridge.IsAvailable) return;
        activity = new JavaClass(PlayerClass).GetStatic<JavaObject>("currentActivity");
        StartAnalytics();
        email = new AdLocalConfig().email;
        // There is no configuration yet, so the reminders follow the built-in schedule.
        AlarmReceiver.Instance?.Init();
        AlarmReceiver.Instance?.SetNotifications();
    }

    /// <summary>Starts the ads; called once the remote gate has answered that they are allowed.</summary>
    public void InitAds(GameObject? go)
    {
        canvasGo = go;
        if (isAdInited)
        {
            Debug.Log("AdSdk Already init ads!");
            foreach (var ad in adList) ad.ChangeParent(go);
            return;
        }
        isAdInited = true;
        pauseDT = lastDT = Now;
        if (!JavaBridge.IsAvailable) return;
        adConfg = new AdConfig();
        StartCoroutine(DelayInitAdConf());
    }

    /// <summary>Polls the configuration every 0.1 s, without limit, until "ad_provider" has arrived.</summary>
    public IEnumerator DelayInitAdConf()
    {
        var conf = adConfg!;
        while (!conf.isInit)
        {
            yield return new WaitForSeconds(0.1f);
            conf.Init();
        }

        StartCoroutine(DoInitAds());
        foreach (var (key, value) in conf.GetAppOpts())
        {
            switch (key)
            {
                case "switch_menu": switchMenu = Utils.ParserInt(value, switchMenu); break;
                case "ad_after_rate": adAfterRate = Utils.ParserInt(value, adAfterRate); break;
                case "contact_email": email = value; break;
            }
        }
    }

    /// <summary>
    /// Creates the adapters of the configuration's providers, one per frame, all with one consent reading; a later answer
    /// of the player reaches them through <see cref="SetConsent"/>.
    /// </summary>
    public IEnumerator DoInitAds()
    {
        var conf = adConfg!;
        var consent = DataGDPRConfirm.Instance?.GetGDPRAgreeState() ?? false;
        foreach (var key in conf.providers.ToList())
        {
            Debug.Log("AdSdk InitAds ad = " + key);
            var ad = AdProviders.Create(key);
            if (ad is not null)
            {
                if (key == AdProviders.Own) showSelfAd = true;
                ad.Init(canvasGo, conf, consent, OnAdEvent);
                adList.Add(ad);
            }
            // A key that created nothing still takes its frame.
            yield return null;
        }
    }

    /// <summary>Hands a changed consent answer to every running network.</summary>
    public void SetConsent(bool agree)
    {
        Debug.Log("AdSdk SetConsent " + Flag(agree));
        foreach (var ad in adList) ad.SetConsent(agree);
    }

    /// <summary>Ads are to be muted from now on.</summary>
    public void SetMute() => mute = true;

    /// <summary>Writes what every adapter has loaded.</summary>
    public void DebugFunction()
    {
        foreach (var ad in adList)
            Debug.Log("AdSdk ad = " + ad + ", IsInterstitalLoaded = " + Flag(ad.IsInterstitalLoaded()) + ", IsVideoLoaded = "
                + Flag(ad.IsVideoLoaded()) + ", IsBannerLoaded = " + Flag(ad.IsBannerLoaded()));
    }

    private static string Flag(bool value) => value ? "True" : "False";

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
