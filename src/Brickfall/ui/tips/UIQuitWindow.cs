using Brickfall.Ads;
using Brickfall.Runtime;

namespace Brickfall.UI;

/// <summary>The plain quit window. Exiting sends the app to the background, which on the desktop ends the game.</summary>
public class UIQuitWindow : UIFloatDialog
{
    /// <summary>How the app goes to the background; tests replace it to observe the call.</summary>
    internal Action sendToBack = () => AdSdk.Instance?.SentToBack();

    /// <summary>The message, which mentions the board only while one is saved. May be absent.</summary>
    public Text? mMessage;

    protected override void Awake()
    {
        base.Awake();
        if (mMessage is not null) mMessage.Content = QuitMessage.Plain;
    }

    public void Exit()
    {
        Close(true);
        sendToBack();
    }
}
