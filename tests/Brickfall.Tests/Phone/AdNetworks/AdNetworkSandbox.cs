using System.Numerics;
using Brickfall.Phone;
using Brickfall.Phone.AdNetworks;
using Brickfall.Runtime;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Phone.AdNetworks;

/// <summary>
/// A headless phone with the sandbox ad networks on a scripted ad server, and a stand-in game beneath them: a canvas
/// with one full-screen button and a component that counts its frames and pause notices.
/// </summary>
public sealed class AdNetworkSandbox : IDisposable
{
    private readonly TestRun _run = new("AdNetworkSandbox");
    private readonly AppPlatform _previousPlatform = Application.Platform;

    public AdNetworkSandbox()
    {
        Application.Platform = AppPlatform.Phone;
        EmulatedPhone.Reset();
        Test = new TestEngine();
        Test.Engine.AudioDevice = Audio;
        new GameObject("Main Camera").AddComponent<Camera>();
        var canvas = new GameObject("GameCanvas", rect: true);
        canvas.AddComponent<Canvas>();
        var button = new GameObject("GameButton", rect: true, canvas.Transform);
        button.RectTransform!.Stretch();
        button.AddComponent<Image>();
        GameButton = button.AddComponent<Button>();
        GameButton.OnClick.AddListener(() => GameTaps++);
        Game = canvas.AddComponent<GameProbe>();
        AdSandbox.FillSource = Fills;
    }

    public TestEngine Test { get; }
    public ScriptedAdFillSource Fills { get; } = new();
    public SilentAudioDevice Audio { get; } = new();
    public Button GameButton { get; }
    public GameProbe Game { get; }
    public int GameTaps { get; private set; }
    internal FullScreenAdView? Ad => AdSandbox.OpenFullScreenAd;

    /// <summary>Every network fills every kind after the latency.</summary>
    /// <summary>Every request fills with the network's sample creative, paying <paramref name="priced"/> when given.</summary>
    public void FillEverything(double latency = 0.5, AdRevenue? priced = null)
    {
        foreach (var network in SandboxNetworks.Names)
            foreach (var kind in Enum.GetValues<AdKind>())
                Fills.Always(network, kind, ScriptedAdOutcome.Filled(SampleAdFills.Fill(network, kind) with { Revenue = priced }, latency));
    }

    public void RunFor(double seconds) => Test.RunFor(seconds);
    public void Frames(int n) => Test.Frames(n);

    /// <summary>A finger taps the middle of the object and lifts: the two frames of the press and the release run.</summary>
    public void TapAt(Transform target)
    {
        var screen = Camera.Main!.WorldToScreenPoint(target.Position);
        TapAt(new Vector2(screen.X, screen.Y));
    }

    public void TapAt(Vector2 screen)
    {
        Test.Input.Tap(screen.X, screen.Y);
        Test.Frames(2);
    }

    /// <summary>Taps the open ad's close button, then runs a few frames for the events to arrive.</summary>
    public void TapClose()
    {
        TapAt(Ad!.CloseButton.Transform);
        Frames(3);
    }

    public bool Logged(string part) => Test.Log.Any(l => l.Message.Contains(part, StringComparison.Ordinal));

    public void Dispose()
    {
        Test.Dispose();
        EmulatedPhone.Reset();
        Application.Platform = _previousPlatform;
        _run.Dispose();
    }
}

/// <summary>The game beneath the ads: counts the frames it gets and the pause notices it is sent.</summary>
public sealed class GameProbe : Component
{
    public int Updates { get; private set; }
    public List<bool> Pauses { get; } = new();

    protected internal override void Update() => Updates++;

    protected internal override void OnApplicationPause(bool paused) => Pauses.Add(paused);
}
