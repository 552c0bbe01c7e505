namespace Brickfall.Runtime;

/// <summary>The sound output the audio sources play through: the window backend's device, or a silent one.</summary>
public interface IAudioDevice
{
    /// <summary>Whether sound actually comes out.</summary>
    bool IsAudible { get; }
    /// <summary>Loads a sound file (wav, ogg, mp3); null when it cannot be read.</summary>
    AudioClip? LoadClip(string path);
    /// <summary>Starts a new voice of the clip; returns its handle.</summary>
    int Play(AudioClip clip, float volume, bool loop);
    void Stop(int voice);
    bool IsPlaying(int voice);
    void SetVolume(int voice, float volume);
    /// <summary>Global volume 0–1.</summary>
    float MasterVolume { get; set; }
    /// <summary>Called once per frame with a steadily rising clock in seconds, the game time (streams music, retires finished voices).</summary>
    void Update(double clockSeconds);
}
