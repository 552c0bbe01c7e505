namespace Brickfall.UI;

/// <summary>The not-enough-coins tip: offers a rewarded video for coins.</summary>
public class UITipNoStars : UIFloatDialog
{
    public void WatchVideo() => VideoOffer.Take(this);
}
