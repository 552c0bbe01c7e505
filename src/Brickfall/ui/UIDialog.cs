using Brickfall.Runtime;

namespace Brickfall.UI;

/// <summary>Base of every screen and dialog.</summary>
public class UIDialog : Component
{
}
