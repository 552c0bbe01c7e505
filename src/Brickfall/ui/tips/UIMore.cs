namespace Brickfall.UI;

/// <summary>The list of the maker's other games.</summary>
public class UIMore : UIFloatDialog
{
}
