using Brickfall.Ads;

namespace Brickfall.UI;

/// <summary>The plain quit window. Exiting sends the app to the background; it does not end it.</summary>
public class UIQuitWindow : UIFloatDialog
{
    /// <summary>How the app goes to the background; tests replace it to observe the call.</summary>
    internal Action sendToBack = () => AdSdk.Instance?.SentToBack();

    public void Exit()
    {
        Close(true);
        sendToBack();
    }
}
