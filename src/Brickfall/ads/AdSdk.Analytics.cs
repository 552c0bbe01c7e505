/*
 * Sends analytics calls to static methods of the Java game agent. StartAnalytics, run by
 * InitWidgets once activity is set, stores the agent in umengClass; from then on ReportToAgent
 * forwards each report, including the pause, resume and named-event ones of the rest of the class.
 */
using Brickfall.Platform;
using Brickfall.Runtime;

namespace Brickfall.Ads;

// The analytics reports. All are dropped off the phone and before the widgets have started the agent.
public sealed partial class AdSdk
{
    private const string ScenarioTypeClass = "com.umeng.analytics.MobclickAgent$EScenarioType";
    private const string GameAgentClass = "com.umeng.analytics.game.UMGameAgent";
    private const string ConfigureClass = "com.umeng.commonsdk.UMConfigure";

    /// <summary>An analytics event with a value.</summary>
    public void UmengOnEvent(string key, string value) => ReportToAgent("onEvent", activity, key, value);

    /// <summary>An analytics event without a value.</summary>
    public void UmengOnEvent(string key) => ReportToAgent("onEvent", activity, key);

    public void UmengStartLevel(string umengid)
    {
        // Written even when the report itself is then dropped.
        Debug.Log("UmengStartLevel umengid: " + umengid);
        ReportToAgent("startLevel", umengid);
    }

    public void UmengFinishLevel(string umengid) => ReportToAgent("finishLevel", umengid);

    public void UmengFailLevel(string umengid) => ReportToAgent("failLevel", umengid);

    private void StartAnalytics()
    {
        var scenario = new JavaClass(ScenarioTypeClass).GetStatic<JavaObject>("E_UM_GAME");
        umengClass = new JavaClass(GameAgentClass);
        umengClass.CallStatic("setScenarioType", activity, scenario);
        umengClass.CallStatic("init", activity);
        umConfigClass = new JavaClass(ConfigureClass);
        umConfigClass.CallStatic("init", activity, 1, "");
        // InitWidgets runs with the app already in front, so this first resume is reported here;
        // OnPause and OnResume report the later changes.
        umengClass.CallStatic("onResume", activity);
    }

    /// <summary>
    /// The method name and the argument order must match a static Java method: UmengOnEvent("k")
    /// becomes onEvent(activity, "k").
    /// </summary>
    private void ReportToAgent(string method, params object?[] args)
    {
        if (umengClass is null) return;
        umengClass.CallStatic(method, args);
    }
}
