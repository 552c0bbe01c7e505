namespace Brickfall.UI;

/// <summary>The home screen.</summary>
public partial class UIHome : UIDialog
{
}
