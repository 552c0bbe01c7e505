using Brickfall.Runtime;
using Raylib_cs;

namespace Brickfall.Window;

/// <summary>
/// Sound through the native library. Clips up to <see cref="StreamAboveSeconds"/> are decoded into memory; longer ones
/// (background music) are streamed. Without a sound device it behaves exactly like <see cref="SilentAudioDevice"/>.
/// </summary>
public sealed class RaylibAudioDevice : IAudioDevice, IDisposable
{
    /// <summary>Clips longer than this are streamed rather than decoded up front.</summary>
    public const double StreamAboveSeconds = 3.0;

    private readonly SilentAudioDevice? _silent;
    private readonly List<RaylibClip> _clips = new();
    private readonly Dictionary<int, RaylibVoice> _voices = new();
    private readonly List<int> _finished = new();
    private int _lastVoice;
    private float _masterVolume = 1f;
    private bool _disposed;

    /// <summary>The warning logged when there is no sound device.</summary>
    public const string NoDeviceWarning = "No sound device: the game runs silently.";

    /// <summary>The warning logged when the device takes samples faster than real time.</summary>
    public const string UnpacedDeviceWarning = "The sound device does not keep time (a null device?): the game runs silently.";

    /// <summary>How long a new device is watched for keeping time before the game goes on.</summary>
    public static readonly TimeSpan PaceWatch = TimeSpan.FromMilliseconds(60);

    /// <summary>
    /// Opens the default sound device, or falls back to silence with one warning when there is none or when it takes
    /// samples faster than real time (a null device: the native mixer would spin a core on it and nobody hears it).
    /// </summary>
    public RaylibAudioDevice()
    {
        // The native library's own warnings about a missing device would repeat the one line below.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            _silent = new SilentAudioDevice();
            Debug.LogWarning(NoDeviceWarning);
            return;
        }

        if (!MixedFrameCounter.DeviceRunsAhead(PaceWatch)) return;
        Raylib.CloseAudioDevice();
        _silent = new SilentAudioDevice();
        Debug.LogWarning(UnpacedDeviceWarning);
    }

    /// <inheritdoc />
    public bool IsAudible => _silent is null;

    /// <inheritdoc />
    public float MasterVolume
    {
        get => _silent?.MasterVolume ?? _masterVolume;
        set
        {
            if (_silent is not null)
            {
                _silent.MasterVolume = value;
                return;
            }

            _masterVolume = Math.Clamp(value, 0f, 1f);
            Raylib.SetMasterVolume(_masterVolume);
        }
    }

    /// <inheritdoc />
    public AudioClip? LoadClip(string path)
    {
        if (_silent is not null) return _silent.LoadClip(path);
        if (!File.Exists(path))
        {
            Debug.LogWarning($"Cannot read the sound file {path}.");
            return null;
        }

        var length = AudioFileDuration.TryRead(path);
        RaylibClip? clip = null;
        if (length is > StreamAboveSeconds)
        {
            var music = Raylib.LoadMusicStream(path);
            if (Raylib.IsMusicValid(music)) clip = new RaylibClip(music);
        }
        else
        {
            var sound = Raylib.LoadSound(path);
            if (Raylib.IsSoundValid(sound)) clip = new RaylibClip(sound);
        }

        if (clip is null)
        {
            Debug.LogWarning($"Cannot decode the sound file {path}.");
            return null;
        }

        _clips.Add(clip);
        return new AudioClip(path, length ?? NativeLength(clip), clip);
    }

    /// <inheritdoc />
    public int Play(AudioClip clip, float volume, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (_silent is not null) return _silent.Play(clip, volume, loop);
        if (clip.Handle is not RaylibClip native) throw new ArgumentException("The clip was not loaded by this device.", nameof(clip));

        var id = ++_lastVoice;
        if (native.IsStream && _voices.Remove(native.StreamVoice, out var previous)) previous.Release();
        var voice = new RaylibVoice(native, native.IsStream ? default : Raylib.LoadSoundAlias(native.Sound), loop, volume);
        if (native.IsStream) native.StreamVoice = id;
        _voices[id] = voice;
        voice.Start();
        return id;
    }

    /// <inheritdoc />
    public void Stop(int voice)
    {
        if (_silent is not null)
        {
            _silent.Stop(voice);
            return;
        }

        if (_voices.Remove(voice, out var v)) v.Release();
    }

    /// <inheritdoc />
    public bool IsPlaying(int voice) =>
        _silent?.IsPlaying(voice) ?? (_voices.TryGetValue(voice, out var v) && (v.Loop || v.IsPlaying));

    /// <inheritdoc />
    public void SetVolume(int voice, float volume)
    {
        if (_silent is not null)
        {
            _silent.SetVolume(voice, volume);
            return;
        }

        if (!_voices.TryGetValue(voice, out var v)) return;
        v.Volume = volume;
        v.ApplyVolume();
    }

    /// <summary>Feeds the music streams, restarts looping short clips and frees finished voices.</summary>
    public void Update(double realSeconds)
    {
        if (_silent is not null)
        {
            _silent.Update(realSeconds);
            return;
        }

        foreach (var (id, voice) in _voices)
        {
            if (voice.Clip.IsStream && voice.IsPlaying) Raylib.UpdateMusicStream(voice.Clip.Music);
            else if (!voice.IsPlaying && voice.Loop) voice.Start();
            else if (!voice.IsPlaying) _finished.Add(id);
        }

        foreach (var id in _finished)
            if (_voices.Remove(id, out var v)) v.Release();
        _finished.Clear();
    }

    /// <summary>Stops every voice, unloads the clips and closes the device.</summary>
    public void Dispose()
    {
        if (_disposed || _silent is not null) return;
        _disposed = true;
        foreach (var voice in _voices.Values) voice.Release();
        _voices.Clear();
        foreach (var clip in _clips)
        {
            if (clip.IsStream) Raylib.UnloadMusicStream(clip.Music);
            else Raylib.UnloadSound(clip.Sound);
        }

        _clips.Clear();
        Raylib.CloseAudioDevice();
    }

    private static double NativeLength(RaylibClip clip)
    {
        var stream = clip.IsStream ? clip.Music.Stream : clip.Sound.Stream;
        var frames = clip.IsStream ? clip.Music.FrameCount : clip.Sound.FrameCount;
        return stream.SampleRate == 0 ? 0 : frames / (double)stream.SampleRate;
    }
}
