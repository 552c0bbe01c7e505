using System.Numerics;
using Brickfall.Runtime;

namespace Brickfall.Phone.AdNetworks;

/// <summary>
/// A full-screen ad over everything: an interstitial, whose close button shows after a short countdown, or a rewarded
/// video with a progress bar and a countdown, closable at any time but earning its reward only when it runs to the
/// end. While it is up the game is held and has been told it went to the background, so taps reach only the ad.
/// </summary>
internal sealed class FullScreenAdView : Component
{
    private static Dictionary<string, AudioClip?> Soundtracks => SoundtracksNow.Value;
    private static readonly RunLocal<Dictionary<string, AudioClip?>> SoundtracksNow = new("FullScreenAdView.SoundtracksNow", () => new());
    private static IAudioDevice? _soundtrackDevice { get => SoundtrackDevice.Value; set => SoundtrackDevice.Value = value; }
    private static readonly RunLocal<IAudioDevice?> SoundtrackDevice = new("FullScreenAdView.SoundtrackDevice", (IAudioDevice?)null);

    private IDisposable? _hold;
    private Func<float> _soundVolume = () => 1f;
    private AudioSource? _sound;
    private RawImage? _picture;
    private Text? _countdown;
    private Image? _countdownPill;
    private RectTransform? _progressFill;
    private Text? _clock;
    private bool _closed;

    public string Network { get; private set; } = "";
    public AdKind Kind { get; private set; }
    /// <summary>Seconds the ad has been up.</summary>
    public double Elapsed { get; private set; }
    public double VideoSeconds { get; private set; }
    public double CloseDelaySeconds { get; private set; }
    public Button CloseButton { get; private set; } = null!;
    /// <summary>The creative's tap area: a tap on it is the ad's click.</summary>
    public Button CreativeTapArea { get; private set; } = null!;
    /// <summary>The video ran to its end.</summary>
    public bool Completed { get; private set; }
    public bool CanClose => Kind == AdKind.RewardedVideo || Elapsed >= CloseDelaySeconds;
    /// <summary>The volume the video's sound plays at now, before the device's global volume.</summary>
    public float SoundVolume => _sound?.Volume ?? 0f;

    internal event Action? Clicked;
    internal event Action? VideoCompleted;
    /// <summary>The ad left the screen; true when it was seen through (the video ran to the end, the interstitial was shown).</summary>
    internal event Action<bool>? Closed;

    /// <summary>Puts the ad on screen, or answers null while another full-screen ad is up.</summary>
    internal static FullScreenAdView? Open(string network, AdKind kind, AdFill fill, Func<float>? soundVolume = null)
    {
        var overlay = AdSandbox.Overlay;
        if (overlay.FullScreen is not null) return null;
        var root = new GameObject("FullScreenAd " + network, rect: true, overlay.Root);
        root.RectTransform!.Stretch();
        var backdrop = root.AddComponent<Image>();
        backdrop.Color = Color.FromBytes(8, 8, 12);
        var view = root.AddComponent<FullScreenAdView>();
        view.Network = network;
        view.Kind = kind;
        view.VideoSeconds = fill.VideoSeconds;
        view.CloseDelaySeconds = AdSandbox.InterstitialCloseDelaySeconds;
        if (soundVolume is not null) view._soundVolume = soundVolume;
        view.Build(fill);
        overlay.FullScreen = view;

        var engine = Engine.Current;
        view._hold = engine.HoldGame();
        engine.NotifyApplicationPause(true);
        AdShowReport.Impression(network, kind, fill.Paid);
        Debug.Log($"{network} sandbox: {(kind == AdKind.RewardedVideo ? "rewarded video" : "interstitial")} on screen, the game is held");
        return view;
    }

    private void Build(AdFill fill)
    {
        var t = Transform;
        _picture = AdViewKit.Picture(t, "Creative", fill.CreativePath);
        CreativeTapArea = AdViewKit.TapArea(t, () =>
        {
            AdShowReport.Click(Network, Kind);
            Clicked?.Invoke();
        });

        var bar = AdViewKit.Panel(t, "TopBar", new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(720, 96), AdViewKit.Bar);
        bar.RaycastTarget = false;
        AdViewKit.AdBadge(bar.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(24, 0), 34);
        var name = AdViewKit.Label(bar.Transform, "Network", Network + " sandbox", new Vector2(300, 50), 28, AdViewKit.Light, alignment: TextAnchor.MiddleLeft);
        name.Rect.AnchorMin = name.Rect.AnchorMax = new Vector2(0, 0.5f);
        name.Rect.Pivot = new Vector2(0, 0.5f);
        name.Rect.AnchoredPosition = new Vector2(90, 0);

        _countdownPill = AdViewKit.Panel(bar.Transform, "Countdown", new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-104, 0), new Vector2(230, 56), new Color(1, 1, 1, 0.16f), 1f);
        _countdownPill.RaycastTarget = false;
        _countdown = AdViewKit.Label(_countdownPill.Transform, "Label", "", new Vector2(210, 50), 26, AdViewKit.Light, bold: true);

        CloseButton = AdViewKit.RoundButton(t, "CloseButton", "X", new Vector2(1, 1), new Vector2(-48, -48), 64, AdViewKit.Light, Color.FromBytes(20, 20, 28));
        CloseButton.OnClick.AddListener(Close);

        if (Kind == AdKind.RewardedVideo)
        {
            var track = AdViewKit.Panel(t, "ProgressTrack", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 40), new Vector2(672, 12), new Color(1, 1, 1, 0.25f), 1f);
            track.RaycastTarget = false;
            var fillBar = AdViewKit.Panel(track.Transform, "ProgressFill", new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, 12), AdViewKit.Badge, 1f);
            fillBar.RaycastTarget = false;
            _progressFill = fillBar.Rect;
            _clock = AdViewKit.Label(t, "Clock", "", new Vector2(200, 40), 24, AdViewKit.Light, alignment: TextAnchor.MiddleLeft);
            _clock.Rect.AnchorMin = _clock.Rect.AnchorMax = new Vector2(0, 0);
            _clock.Rect.Pivot = new Vector2(0, 0);
            _clock.Rect.AnchoredPosition = new Vector2(24, 62);
            StartSoundtrack(fill.SoundPath);
        }
        Refresh();
    }

    private void StartSoundtrack(string? path)
    {
        if (path is null || Engine.Current.AudioDevice is not { } device) return;
        if (!ReferenceEquals(device, _soundtrackDevice))
        {
            Soundtracks.Clear();
            _soundtrackDevice = device;
        }
        if (!Soundtracks.TryGetValue(path, out var clip)) Soundtracks[path] = clip = File.Exists(path) ? device.LoadClip(path) : null;
        if (clip is null) return;
        _sound = AddComponent<AudioSource>();
        _sound.Clip = clip;
        _sound.Loop = true;
        _sound.Volume = _soundVolume();
        _sound.Play();
    }

    protected override void Update()
    {
        if (_closed) return;
        Elapsed += Engine.Current.DeltaTime;
        if (Kind == AdKind.RewardedVideo && !Completed && Elapsed >= VideoSeconds)
        {
            Completed = true;
            _sound?.Stop();
            Debug.Log($"{Network} sandbox: the video ran to its end");
            AdShowReport.Reward(Network);
            VideoCompleted?.Invoke();
        }
        if (_sound is not null) _sound.Volume = _soundVolume();
        if (Input.BackKeyDown() && CanClose) Close();
        Refresh();
    }

    private void Refresh()
    {
        if (_closed) return;
        CloseButton.GameObject.SetActive(CanClose);
        if (Kind == AdKind.RewardedVideo)
        {
            var shown = Math.Min(Elapsed, VideoSeconds);
            var left = (int)Math.Ceiling(VideoSeconds - shown - 1e-6);
            _countdown!.Content = Completed ? "Reward earned" : $"Reward in {left} s";
            var progress = VideoSeconds > 0 ? (float)(shown / VideoSeconds) : 1f;
            _progressFill!.SizeDelta = new Vector2(672 * progress, 12);
            _clock!.Content = $"{Clock(shown)} / {Clock(VideoSeconds)}";
            // A slow push-in stands in for the moving picture.
            if (_picture is not null) _picture.Transform.LocalScale = new Vector3(1 + 0.06f * progress, 1 + 0.06f * progress, 1);
        }
        else
        {
            var left = (int)Math.Ceiling(CloseDelaySeconds - Elapsed - 1e-6);
            _countdownPill!.GameObject.SetActive(!CanClose);
            _countdown!.Content = $"Close in {left}";
        }
    }

    private static string Clock(double seconds)
    {
        var s = (int)Math.Floor(seconds + 1e-6);
        return $"{s / 60}:{s % 60:00}";
    }

    /// <summary>Takes the ad off the screen (the close button, the back key); the game runs again from the next frame.</summary>
    public void Close()
    {
        if (_closed || !CanClose) return;
        _closed = true;
        _sound?.Stop();
        Release();
        var early = Kind == AdKind.RewardedVideo && !Completed;
        Debug.Log($"{Network} sandbox: full-screen ad closed{(early ? " before the end" : "")}");
        if (early) AdShowReport.CloseEarly(Network);
        Destroy(GameObject);
        Engine.Current.NotifyApplicationPause(false);
        Closed?.Invoke(Kind != AdKind.RewardedVideo || Completed);
    }

    private void Release()
    {
        _hold?.Dispose();
        _hold = null;
        if (AdSandbox.OpenFullScreenAd == this) AdSandbox.Overlay.FullScreen = null;
    }

    protected override void OnDestroy()
    {
        if (_closed) return;
        // Torn down without a close (the engine shut down): never leave the game held.
        _closed = true;
        Release();
    }
}
