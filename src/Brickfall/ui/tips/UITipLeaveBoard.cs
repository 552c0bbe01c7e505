namespace Brickfall.UI;

/// <summary>Asks before the pause dialog's Home gives the board up: staying closes the question, leaving goes home.</summary>
public class UITipLeaveBoard : UIFloatDialog
{
    public const string Question = "Leave this board?";
    public const string Warning = "It will be lost, and the next game\nstarts from your checkpoint.";

    /// <summary>What leaving does, once this question has closed.</summary>
    public Action? onLeave;

    public void Stay() => Close(true);

    public void Leave()
    {
        var leave = onLeave;
        onLeave = null;
        afterCloseCallback = () => leave?.Invoke();
        Close(true);
    }
}
