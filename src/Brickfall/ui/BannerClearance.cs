using System.Numerics;
using Brickfall.Ads;
using Brickfall.Runtime;

namespace Brickfall.UI;

/// <summary>
/// Keeps the game clear of banners: while one is on screen, the main camera widens its view so that the whole game
/// (board, launcher, touch area and the screen's counters, which all hang in front of this camera) shrinks
/// evenly into the part of the screen the banner leaves free, against the edge opposite it. The ads themselves
/// are drawn at their own size over it. Without a banner the view is the game's own again. The banners' room is what
/// the ad layer has from the networks' SDKs, in pixels of the phone's screen, which is the reference canvas.
/// </summary>
public sealed class BannerClearance : Component
{
    private Camera? _camera;
    private float _size;
    private Vector3 _position;
    private (float Bottom, float Top) _applied;

    protected override void Start()
    {
        _camera = GetComponent<Camera>();
        if (_camera is null) return;
        _size = _camera.OrthographicSize;
        _position = Transform.Position;
    }

    protected override void LateUpdate()
    {
        if (_camera is null) return;
        var insets = AdSdk.Instance?.BannerInsets() ?? default;
        if (insets == _applied) return;
        _applied = insets;

        var screen = Canvas.ReferenceResolution.Y;
        var free = Math.Max(screen * 0.5f, screen - insets.Bottom - insets.Top);
        var size = _size * screen / free;
        // The old view fills the free band: its top edge meets the top banner's lower edge (or the screen's top).
        var unitsPerPixel = 2 * size / screen;
        var top = _position.Y + _size;
        var centre = top + insets.Top * unitsPerPixel - size;
        _camera.OrthographicSize = size;
        Transform.Position = new Vector3(_position.X, centre, _position.Z);
    }
}
