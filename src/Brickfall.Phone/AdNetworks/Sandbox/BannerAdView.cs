using System.Numerics;
using Brickfall.Runtime;

namespace Brickfall.Phone.AdNetworks;

/// <summary>
/// A banner on the overlay, centred at the top or bottom edge: the standard 320×50 banner of a phone 360 units wide
/// is 640×100 on the 720×1280 screen. Hidden until it has a creative and is shown.
/// </summary>
internal sealed class BannerAdView : Component
{
    /// <summary>Screen pixels in one density-independent unit: the emulated phone is 360 units and 720 pixels wide.</summary>
    public const float PixelsPerUnit = 720f / 360f;

    private RawImage? _picture;
    private bool _wanted = true;
    private bool _impressionDue;
    private AdRevenue _paid = AdRevenue.Unknown;

    public string Network { get; private set; } = "";
    public bool AtTop { get; private set; }
    public bool HasCreative => _picture?.TexturePath is not null;
    /// <summary>On screen: it has a creative and is not hidden.</summary>
    public bool Visible => GameObject.ActiveSelf && !IsDestroyed;
    public RectTransform Rect => GameObject.RectTransform!;
    /// <summary>Impressions this banner has counted: one more each time a newly loaded ad comes on screen.</summary>
    public int Impressions { get; private set; }

    /// <summary>A banner of <paramref name="sizeInPixels"/> (one screen pixel is one unit of the overlay's canvas).</summary>
    public static BannerAdView Create(string network, bool atTop, Vector2 sizeInPixels)
    {
        var overlay = AdSandbox.Overlay;
        var frame = AdViewKit.Panel(overlay.Root, "Banner " + network, Vector2.Zero, Vector2.Zero, Vector2.Zero, sizeInPixels, Color.FromBytes(20, 20, 24));
        var go = frame.GameObject;
        var view = go.AddComponent<BannerAdView>();
        view.Network = network;
        view.MoveTo(atTop);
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

    /// <summary>Puts the banner at the top or the bottom edge.</summary>
    public void MoveTo(bool atTop)
    {
        AtTop = atTop;
        Rect.AnchorMin = Rect.AnchorMax = Rect.Pivot = new Vector2(0.5f, atTop ? 1f : 0f);
    }

    internal void SetCreative(string path, AdRevenue paid)
    {
        if (_picture is not null) _picture.TexturePath = path;
        _paid = paid;
        _impressionDue = true;
        Refresh();
    }

    internal void SetWanted(bool wanted)
    {
        _wanted = wanted;
        Refresh();
    }

    internal void Remove() => Destroy(GameObject);

    // Each loaded ad counts once, when it first comes on screen.
    private void Refresh()
    {
        if (IsDestroyed) return;
        var visible = _wanted && HasCreative;
        GameObject.SetActive(visible);
        if (!visible || !_impressionDue) return;
        _impressionDue = false;
        Impressions++;
        AdShowReport.Impression(Network, AdKind.Banner, _paid);
    }
}
