using Brickfall.Ads;
using Brickfall.Phone;
using Brickfall.Platform;
using Brickfall.Promo;
using Brickfall.Runtime;
using Brickfall.Scenes;
using Brickfall.Tests.Support;
using Brickfall.UI;

namespace Brickfall.Tests.Ads;

/// <summary>
/// A fresh engine and preferences, a UI root with a canvas, a chosen profile and a clean emulated phone on which
/// the analytics classes record what they are asked.
/// </summary>
public sealed class AdsFixture : IDisposable
{
    public const string BadState = "WatchDog is bad state: True";

    private readonly AppPlatform _platform = Application.Platform;
    private readonly EngineTestScope _scope = new();

    /// <param name="recordAnalytics">Replace the phone's analytics classes by ones that write their calls to <see cref="JavaCalls"/>.</param>
    public AdsFixture(AppPlatform platform = AppPlatform.Phone, bool recordAnalytics = true)
    {
        Application.Platform = platform;
        RemoteSettings.Reset();
        AdSdk.Clock = Clock;
        EmulatedPhone.Reset();
        EmulatedPhone.Clock = Clock;
        if (recordAnalytics)
        {
            EmulatedPhone.Register(new RecordingJavaClass("com.umeng.analytics.game.UMGameAgent", JavaCalls));
            EmulatedPhone.Register(new RecordingJavaClass("com.umeng.commonsdk.UMConfigure", JavaCalls));
        }
        GameTemplates.Register(Test.Engine.Templates);
        var rootObject = new GameObject("UIRoot", rect: true);
        Root = rootObject.AddComponent<BareUIControl>();
        UIControl.gUIControl = Root;
        Canvas = new GameObject("Canvas", rect: true, rootObject.Transform).Transform;
    }

    public TestEngine Test => _scope.Test;
    public EngineTestScope Scope => _scope;
    public ManualClock Clock { get; } = new();
    public string DataPath => _scope.DataPath;
    public UIControl Root { get; }
    public Transform Canvas { get; }
    public AdSdk Sdk => AdSdk.Instance!;
    public WatchDog Gate => WatchDog.Instance!;

    /// <summary>The analytics calls that reached the phone, as "Class.method(arguments after the activity)".</summary>
    public List<string> JavaCalls { get; } = new();

    public IEnumerable<string> Info => _scope.LogAt(LogLevel.Info);

    public int Logged(string line) => Info.Count(l => l == line);

    public int ObjectCount => Test.Engine.FindObjectsOfType<Transform>().Count;

    /// <summary>Registers "Prefabs/" + name building a bare object with a T dialog on it.</summary>
    public void RegisterDialog<T>(string name) where T : UIDialog, new() =>
        Test.Engine.Templates.Register("Prefabs/" + name, () =>
        {
            var go = new GameObject(name, rect: true);
            go.AddComponent<T>();
            return go;
        });

    public List<T> Shown<T>() where T : UIDialog => Test.Engine.FindObjectsOfType<T>().Where(d => d.IsShow()).ToList();

    private GateServer? _gate;

    /// <summary>Lets a real gate on a loopback port give this answer to the checks made from now on.</summary>
    public void ServeGate(bool isDog, bool isTeu = false)
    {
        _gate?.Dispose();
        _gate = new GateServer(Test.Engine, GateServer.Reply(isDog, isTeu));
    }

    /// <summary>The gate's flags as its reply would set them; checks made after this call back at once.</summary>
    public void Answer(bool isDog, bool isTeu = false)
    {
        var gate = WatchDog.Instance!;
        gate.isDog = isDog;
        gate.isTeu = isTeu;
        gate.isInit = true;
    }

    /// <summary>Online parameters as the settings service would deliver them.</summary>
    public void Params(params (string Key, string Value)[] values) =>
        RemoteSettings.Apply(values.ToDictionary(v => v.Key, v => v.Value), "test");

    /// <summary>
    /// The ads started behind an open gate with <paramref name="values"/> online, run until the configuration is
    /// ready and every provider has had its frame.
    /// </summary>
    public void StartConfigured(params (string Key, string Value)[] values)
    {
        Params(values);
        Answer(isDog: false);
        AdLogicManager.Instance!.InitAds(Canvas);
        Test.Frame();
        Test.RunFor(0.15);
        Test.Frames(Sdk.adConfg?.providers.Count ?? 0);
    }

    public void Dispose()
    {
        _gate?.Dispose();
        UIControl.gUIControl = null;
        RemoteSettings.Reset();
        AdSdk.Clock = TimeProvider.System;
        EmulatedPhone.Reset();
        Application.Platform = _platform;
        _scope.Dispose();
    }
}
