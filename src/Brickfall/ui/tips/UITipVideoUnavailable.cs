namespace Brickfall.UI;

/// <summary>Tells the player that no rewarded video is available.</summary>
public class UITipVideoUnavailable : UIFloatDialog
{
}
