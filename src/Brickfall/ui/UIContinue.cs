namespace Brickfall.UI;

/// <summary>The continue dialog at game over.</summary>
public partial class UIContinue : UIFloatDialog
{
}
