using Brickfall.Phone;
using Brickfall.Ads;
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

    public AdsFixture(AppPlatform platform = AppPlatform.Phone)
    {
        Application.Platform = platform;
        EmulatedPhone.Reset();
        EmulatedPhone.Register(new RecordingJavaClass("com.umeng.analytics.game.UMGameAgent", JavaCalls));
        EmulatedPhone.Register(new RecordingJavaClass("com.umeng.commonsdk.UMConfigure", JavaCalls));
        GameTemplates.Register(Test.Engine.Templates);
        var rootObject = new GameObject("UIRoot", rect: true);
        Root = rootObject.AddComponent<BareUIControl>();
        UIControl.gUIControl = Root;
        Canvas = new GameObject("Canvas", rect: true, rootObject.Transform).Transform;
    }

    public TestEngine Test => _scope.Test;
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

    public void Dispose()
    {
        _gate?.Dispose();
        UIControl.gUIControl = null;
        EmulatedPhone.Reset();
        Application.Platform = _platform;
        _scope.Dispose();
    }
}
