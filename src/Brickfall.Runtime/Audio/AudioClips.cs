namespace Brickfall.Runtime;

/// <summary>Loads sound files shipped in the streaming-assets folder, once per path.</summary>
public static class AudioClips
{
    /// <summary>A clip by its path under the streaming-assets folder (e.g. "Sound/shoot.mp3"); null without a device or file.</summary>
    public static AudioClip? Load(string relativePath)
    {
        var engine = Engine.Current;
        if (engine.AudioDevice is not { } device) return null;
        var full = Path.Combine(Application.StreamingAssetsPath, relativePath);
        if (engine.ClipCache.TryGetValue(full, out var cached)) return cached;
        var clip = File.Exists(full) ? device.LoadClip(full) : null;
        if (clip is null) Debug.LogWarning($"Sound file could not be loaded: {relativePath}");
        engine.ClipCache[full] = clip;
        return clip;
    }

    /// <summary>Starts loading a "file://" URL; the request completes on a later frame.</summary>
    public static AudioLoadRequest LoadAsync(string url)
    {
        var request = new AudioLoadRequest(url);
        var engine = Engine.Current;
        engine.MainThread.Post(() =>
        {
            var path = url.StartsWith("file://", StringComparison.Ordinal) ? url["file://".Length..] : url;
            var full = Path.GetFullPath(path);
            if (engine.ClipCache.TryGetValue(full, out var cached)) request.Complete(cached);
            else
            {
                var clip = engine.AudioDevice is { } d && File.Exists(full) ? d.LoadClip(full) : null;
                if (clip is null) Debug.LogWarning($"Sound file could not be loaded: {url}");
                engine.ClipCache[full] = clip;
                request.Complete(clip);
            }
        });
        return request;
    }
}

/// <summary>A sound file being loaded. Poll <see cref="IsDone"/> once per frame.</summary>
public sealed class AudioLoadRequest(string url)
{
    public string Url { get; } = url;
    public bool IsDone { get; private set; }
    public AudioClip? Clip { get; private set; }

    internal void Complete(AudioClip? clip)
    {
        Clip = clip;
        IsDone = true;
    }
}
