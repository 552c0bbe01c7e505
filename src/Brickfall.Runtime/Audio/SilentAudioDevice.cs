namespace Brickfall.Runtime;

/// <summary>
/// A sound output that plays nothing but keeps time like a real one: a voice reports playing for exactly its clip's
/// length, measured by the clock values handed to <see cref="Update"/>; a looping voice plays until stopped.
/// Used headless and on machines without a sound device.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    private readonly Dictionary<int, (double Elapsed, double Length, bool Loop, float Volume)> _voices = new();
    private readonly List<int> _finished = new();
    private int _lastVoice;
    private double? _lastTime;
    private float _masterVolume = 1f;

    /// <inheritdoc />
    public bool IsAudible => false;

    /// <inheritdoc />
    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Voices started and not yet finished or stopped.</summary>
    public int ActiveVoices => _voices.Count;

    /// <inheritdoc />
    public AudioClip? LoadClip(string path)
    {
        if (AudioFileDuration.TryRead(path) is not { } length)
        {
            Debug.LogWarning($"Cannot read the sound file {path}.");
            return null;
        }

        return new AudioClip(path, length, null);
    }

    /// <inheritdoc />
    public int Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var voice = ++_lastVoice;
        _voices[voice] = (0, clip.LengthSeconds, loop, volume);
        return voice;
    }

    /// <inheritdoc />
    public void Stop(int voice) => _voices.Remove(voice);

    /// <inheritdoc />
    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && (v.Loop || v.Elapsed < v.Length);

    /// <inheritdoc />
    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) _voices[voice] = v with { Volume = volume };
    }

    /// <summary>
    /// Advances the voices by the time since the previous call. <paramref name="realSeconds"/> is a reading of a
    /// steadily rising clock (real time in a window, game time headless); the first call only sets the starting point.
    /// </summary>
    public void Update(double realSeconds)
    {
        var delta = _lastTime is { } last ? Math.Max(0, realSeconds - last) : 0;
        _lastTime = realSeconds;
        if (delta == 0 || _voices.Count == 0) return;

        foreach (var (id, v) in _voices)
        {
            var elapsed = v.Elapsed + delta;
            if (!v.Loop && elapsed >= v.Length) _finished.Add(id);
            else _voices[id] = v with { Elapsed = elapsed };
        }

        foreach (var id in _finished) _voices.Remove(id);
        _finished.Clear();
    }
}
