namespace Brickfall.UI;

/// <summary>The how-to-play page.</summary>
public class UITipGuide : UIFloatDialog
{
}
