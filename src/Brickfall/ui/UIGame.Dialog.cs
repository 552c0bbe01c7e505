using Brickfall.Runtime;

namespace Brickfall.UI;

public partial class UIGame
{
    public override void BeforeShow()
    {
        ResetDataState();
        mDragGuide?.SetActive(true);
    }

    /// <summary>Every show of the game screen starts a game, after the show animations.</summary>
    public override void AfterShow() => startNewGame();

    public override void AfterClose() { }

    /// <summary>Play freezes under every float dialog.</summary>
    public override void SignInFloatSonDialog(UIFloatDialog floatson)
    {
        mPlayer?.PauseGame();
        base.SignInFloatSonDialog(floatson);
    }

    /// <summary>Play resumes when the last float dialog begins to close.</summary>
    public override void SignOutFloatSonDialog(UIFloatDialog floatson)
    {
        base.SignOutFloatSonDialog(floatson);
        if (GetFloatSonDialog().Count == 0) mPlayer?.ContinueGame();
    }

    /// <summary>The back key never closes the game screen: it opens the pause dialog when nothing floats over it.</summary>
    protected override void HandleBackKey()
    {
        if (Input.BackKeyDown() && GetFloatSonDialog().Count == 0) PauseGame();
    }

    public void PauseGame() => UIControl.gUIControl?.ShowPause();
}
