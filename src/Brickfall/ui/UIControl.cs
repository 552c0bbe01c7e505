using Brickfall.Runtime;

namespace Brickfall.UI;

/// <summary>The root of the main scene's user interface: the two screens, one slot per float dialog, the current top dialog and the ball speed.</summary>
public partial class UIControl : Component
{
    /// <summary>The one instance; set on creation.</summary>
    public static UIControl? gUIControl;

    /// <summary>Every dialog is attached under this canvas's transform.</summary>
    public Canvas? canvas;

    /// <summary>Ball speed used while balls fly: 8, or 10 after the speed-up.</summary>
    public int mBallSpeed { get; set; } = 8;

    /// <summary>The current top dialog, read and written only by the dialog framework.</summary>
    public UIDialog? mCurrentTopDialog { get; set; }
}
