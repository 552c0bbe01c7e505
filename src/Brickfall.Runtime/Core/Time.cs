namespace Brickfall.Runtime;

/// <summary>Game time of the current frame. Advanced only by the frame loop.</summary>
public static class Time
{
    /// <summary>Seconds of game time since the engine started, at the start of this frame.</summary>
    public static double GameTime => Engine.Current.GameTime;
    /// <summary>Seconds since the previous frame.</summary>
    public static float DeltaTime => Engine.Current.DeltaTime;
    /// <summary>The physics step: 0.02 s.</summary>
    public static float FixedDeltaTime => Engine.FixedStep;
    public static int FrameCount => Engine.Current.FrameCount;
    /// <summary>Wall-clock seconds since the engine started.</summary>
    public static double RealtimeSinceStartup => Engine.Current.Clock.RealSeconds;
}
