namespace Brickfall.UI;

public partial class UIControl
{
    /// <summary>Raised when the game screen asks for the continue dialog.</summary>
    public event Action? ContinueRequested;

    // TODO(issue 6): replace with the dialog factory; until then the game pauses and the request is announced.
    public void ShowContinue()
    {
        uiGame?.mPlayer?.PauseGame();
        ContinueRequested?.Invoke();
    }
}
