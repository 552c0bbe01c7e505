namespace Brickfall.UI;

/// <summary>The options and pause dialog.</summary>
public partial class UIOption : UIFloatDialog
{
    public void SetData(string state) { }
}
