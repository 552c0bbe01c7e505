namespace Brickfall.Window;

/// <summary>Turns the window's focus and minimized state, read every frame, into single pause and resume notices.</summary>
public sealed class PauseTracker
{
    /// <summary>Whether the app is currently in the background.</summary>
    public bool Paused { get; private set; }

    /// <summary>Returns true or false when the app just went to the background or came back; null when nothing changed.</summary>
    public bool? Observe(bool focused, bool minimized)
    {
        var paused = !focused || minimized;
        if (paused == Paused) return null;
        Paused = paused;
        return paused;
    }
}
