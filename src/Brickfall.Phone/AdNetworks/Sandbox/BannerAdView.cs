using System.Numerics;
using Brickfall.Runtime;

namespace Brickfall.Phone.AdNetworks;

/// <summary>
/// A banner on the overlay: the standard 320×50 banner of a phone 360 units wide, which is 640×100 on the 720×1280
/// reference canvas, centred at the top or bottom edge. Hidden until it has a creative and is shown.
/// </summary>
public sealed class BannerAdView : Component
{
    /// <summary>The standard banner in density-independent units, and its size on the reference canvas.</summary>
    public static readonly Vector2 StandardSize = new(320, 50);
    public static readonly Vector2 CanvasSize = StandardSize * (720f / 360f);

    private RawImage? _picture;
    private AdOverlay? _overlay;
    private bool _wanted = true;
    private bool _impressionDue;

    public string Network { get; private set; } = "";
    public bool AtTop { get; private set; }
    public bool HasCreative => _picture?.TexturePath is not null;
    /// <summary>On screen: it has a creative and is not hidden.</summary>
    public bool Visible => GameObject.ActiveSelf && !IsDestroyed;
    public RectTransform Rect => GameObject.RectTransform!;

    internal static BannerAdView Create(string network, bool atTop)
    {
        var overlay = AdSandbox.Overlay;
        var anchor = new Vector2(0.5f, atTop ? 1f : 0f);
        var frame = AdViewKit.Panel(overlay.Root, "Banner " + network, anchor, anchor, Vector2.Zero, CanvasSize, Color.FromBytes(20, 20, 24));
        var go = frame.GameObject;
        var view = go.AddComponent<BannerAdView>();
        view.Network = network;
        view.AtTop = atTop;
        view._overlay = overlay;
        overlay.AddBanner(view);
        view._picture = AdViewKit.Picture(go.Transform, "Creative", "");
        AdViewKit.AdBadge(go.Transform, new Vector2(0, 1), new Vector2(0, 1), new Vector2(4, -4), 22);
        AdViewKit.TapArea(go.Transform, () =>
        {
            AdShowReport.Click(network, AdKind.Banner);
            Debug.Log($"{network} sandbox: banner tapped (a sample ad, nothing opens)");
        });
        go.SetActive(false);
        return view;
    }

    internal void SetCreative(string path)
    {
        if (_picture is not null) _picture.TexturePath = path;
        _impressionDue = true;
        Refresh();
    }

    internal void SetWanted(bool wanted)
    {
        _wanted = wanted;
        Refresh();
    }

    internal void Remove() => Destroy(GameObject);

    protected override void OnDestroy() => _overlay?.RemoveBanner(this);

    // Each loaded ad counts once, when it first comes on screen.
    private void Refresh()
    {
        if (IsDestroyed) return;
        var visible = _wanted && HasCreative;
        GameObject.SetActive(visible);
        if (!visible || !_impressionDue) return;
        _impressionDue = false;
        AdShowReport.Impression(Network, AdKind.Banner);
    }
}
