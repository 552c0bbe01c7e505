using Brickfall.Runtime;
using Brickfall.UI;

namespace Brickfall.Tests.UI;

/// <summary>A screen whose back key never closes it, as the game screen's.</summary>
public class BackKeyPausingScreen : UIDialog
{
    public int BackKeyPresses { get; private set; }

    protected override void HandleBackKey()
    {
        if (Input.BackKeyDown()) BackKeyPresses++;
    }
}
