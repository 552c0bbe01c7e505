using Brickfall.Runtime;

namespace Brickfall.Platform;

/// <summary>
/// Our stand-in for the phone's low-latency sound plug-in: it prepares one sound per file path (loaded once, kept on its
/// own audio source) so that replaying it costs nothing but the play call.
/// </summary>
public sealed class LowLatencySoundManager
{
    private static readonly RunLocal<LowLatencySoundManager?> Manager = new("LowLatencySoundManager", (LowLatencySoundManager?)null);

    /// <summary>The plug-in's manager singleton.</summary>
    public static LowLatencySoundManager Instance => Manager.Value ??= new LowLatencySoundManager();

    /// <summary>Prepares a sound for a path under the streaming-assets folder, attached under <paramref name="owner"/>; null when the file cannot be loaded.</summary>
    public LowLatencySound? CreateSound(string path, GameObject owner)
    {
        var clip = AudioClips.Load(path);
        if (clip is null) return null;
        var holder = new GameObject("sound " + path, rect: false, owner.Transform);
        var source = holder.AddComponent<AudioSource>();
        source.Clip = clip;
        return new LowLatencySound(path, source);
    }
}

/// <summary>A prepared sound of the low-latency plug-in.</summary>
public sealed class LowLatencySound(string path, AudioSource source)
{
    public string Path { get; } = path;
    public AudioSource Source { get; } = source;

    public void Play()
    {
        if (Source.IsAlive()) Source.PlayOneShot(Source.Clip);
    }
}
