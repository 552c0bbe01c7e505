namespace Brickfall.Runtime;

/// <summary>The global volume of everything the game plays.</summary>
public static class AudioListener
{
    public static float Volume
    {
        get => Engine.Current.AudioDevice?.MasterVolume ?? 1f;
        set { if (Engine.Current.AudioDevice is { } d) d.MasterVolume = Math.Clamp(value, 0f, 1f); }
    }
}
