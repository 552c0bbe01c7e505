namespace Brickfall.UI;

// TODO(issue 6): placeholder; the tips engineer replaces this file.
public class UIMore : UIFloatDialog
{
}
