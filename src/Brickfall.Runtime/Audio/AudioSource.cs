namespace Brickfall.Runtime;

/// <summary>Plays clips on the engine's audio device: one main clip (optionally looping) plus any number of one-shots over it.</summary>
public sealed class AudioSource : Component
{
    private int _voice = -1;
    private readonly List<int> _oneShots = new();
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            if (_voice >= 0) Device?.SetVolume(_voice, _volume);
        }
    }

    private static IAudioDevice? Device => Engine.Current.AudioDevice;

    /// <summary>The main clip or a one-shot is still sounding.</summary>
    public bool IsPlaying
    {
        get
        {
            var d = Device;
            if (d is null) return false;
            if (_voice >= 0 && d.IsPlaying(_voice)) return true;
            DropFinished(d);
            return _oneShots.Count > 0;
        }
    }

    protected internal override void Start()
    {
        if (PlayOnAwake) Play();
    }

    /// <summary>Starts the main clip from its beginning.</summary>
    public void Play()
    {
        Stop();
        if (Clip is null || Device is not { } d) return;
        _voice = d.Play(Clip, _volume, Loop);
    }

    public void Stop()
    {
        if (_voice >= 0) Device?.Stop(_voice);
        _voice = -1;
    }

    /// <summary>Plays a clip once over whatever is playing.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || Device is not { } d) return;
        // Finished voices go here, not only when IsPlaying is read: a source that only ever plays one-shots
        // (every game sound) would otherwise keep the handle of every sound it ever played.
        DropFinished(d);
        _oneShots.Add(d.Play(clip, _volume * volumeScale, loop: false));
    }

    // A plain loop: a predicate capturing the device would allocate on every sound played.
    private void DropFinished(IAudioDevice device)
    {
        int kept = 0;
        for (int i = 0; i < _oneShots.Count; i++)
        {
            if (device.IsPlaying(_oneShots[i])) _oneShots[kept++] = _oneShots[i];
        }

        _oneShots.RemoveRange(kept, _oneShots.Count - kept);
    }

    /// <summary>One-shot voices this source still holds; finished ones are dropped as new ones start.</summary>
    internal int HeldOneShots => _oneShots.Count;

    protected internal override void OnDisable()
    {
        Stop();
        foreach (var v in _oneShots) Device?.Stop(v);
        _oneShots.Clear();
    }
}
