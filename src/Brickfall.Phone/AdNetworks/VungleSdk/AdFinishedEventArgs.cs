namespace Brickfall.Phone.AdNetworks.VungleSdk;

/// <summary>How a played ad ended: whether the viewer saw it through (for a rewarded video, to its end).</summary>
public sealed class AdFinishedEventArgs(bool isCompletedView, bool wasCallToActionClicked)
{
    public bool IsCompletedView { get; } = isCompletedView;
    public bool WasCallToActionClicked { get; } = wasCallToActionClicked;
}
