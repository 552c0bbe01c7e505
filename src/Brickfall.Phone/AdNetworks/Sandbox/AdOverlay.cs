using Brickfall.Runtime;

namespace Brickfall.Phone.AdNetworks;

/// <summary>
/// The canvas the sandbox networks draw on, in the overlay scene above the game, and the sandbox clock. At most one
/// full-screen ad is up at a time; banners lie under it.
/// </summary>
internal sealed class AdOverlay : Component
{
    private Canvas? _canvas;

    public SandboxScheduler Scheduler { get; } = new();

    /// <summary>The full-screen ad on screen, if any.</summary>
    public FullScreenAdView? FullScreen { get; internal set; }

    internal RectTransform Root => GameObject.RectTransform!;

    internal static AdOverlay Create()
    {
        var go = new GameObject("AdOverlay", rect: true);
        Engine.Current.SceneManager.MoveToOverlay(go);
        var overlay = go.AddComponent<AdOverlay>();
        overlay._canvas = go.AddComponent<Canvas>();
        return overlay;
    }

    protected override void Update()
    {
        // The camera may move or be replaced by a scene load; the ads stay on the screen.
        _canvas?.FitToCamera();
        Scheduler.Tick(Engine.Current.DeltaTime);
    }
}
