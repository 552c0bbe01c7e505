namespace Brickfall.Phone.AdNetworks;

/// <summary>Where one placement of a self-loading network stands.</summary>
internal enum PlacementState
{
    /// <summary>Nothing asked of it yet.</summary>
    Idle,
    Loading,
    Ready,
    /// <summary>Its ad was taken for a show; it loads again when the show ends.</summary>
    Showing,
    Failed,
}
