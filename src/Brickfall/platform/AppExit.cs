using Brickfall.Runtime;

namespace Brickfall.Platform;

/// <summary>
/// The end of the quit dialogs' Exit on the desktop. A phone keeps an app in the background; a desktop player who
/// chose Exit expects the game to close. So the game first does what a phone does as the app goes to the background
/// (the pause notice: the ad layer's pause, the analytics session's background step, a send of the outbox), then
/// the frame loop ends and the host's shutdown saves, ends the session and flushes the outbox within its limit.
/// </summary>
public static class AppExit
{
    public static void Leave()
    {
        if (!Engine.HasCurrent) return;
        var engine = Engine.Current;
        if (engine.QuitRequested) return;
        Debug.Log("Exit: the game goes to the background and ends");
        engine.NotifyApplicationPause(true);
        engine.RequestQuit();
    }
}
