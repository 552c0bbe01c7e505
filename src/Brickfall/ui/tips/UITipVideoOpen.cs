namespace Brickfall.UI;

/// <summary>Stays open while a rewarded video is requested and played; a completed reward closes it.</summary>
public class UITipVideoOpen : UIFloatDialog
{
}
