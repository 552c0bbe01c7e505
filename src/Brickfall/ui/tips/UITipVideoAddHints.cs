namespace Brickfall.UI;

/// <summary>A video offer tip that nothing opens yet; it has no template.</summary>
public class UITipVideoAddHints : UIFloatDialog
{
    public void WatchVideo() => VideoOffer.Take(this);
}
