using System.Collections;
using Brickfall.Platform;
using Brickfall.Runtime;
using Brickfall.Save;

namespace Brickfall.Gameplay;

/// <summary>
/// Plays short interface sounds by file name. The phone profile plays through the low-latency sound plug-in with one
/// prepared source per path; the desktop loads the file from the streaming-assets folder and plays it on a free source.
/// </summary>
public sealed class AudioSourcePool : Singleton<AudioSourcePool>
{
    /// <summary>Put before every file name; "Sound/" once the UI root has started.</summary>
    public string defaultPath { get; set; } = "";
    public List<AudioSource> mAudioSourceList = new();
    public LowLatencySoundManager? audioManager;
    public Dictionary<string, LowLatencySound>? cachedAudios;

    protected override void Awake()
    {
        mAudioSourceList = new List<AudioSource>();
        if (Application.Platform != AppPlatform.Phone) return;
        audioManager = LowLatencySoundManager.Instance;
        cachedAudios = new Dictionary<string, LowLatencySound>();
    }

    public void PlaySound(string filePath)
    {
        if (DataSetting.Instance?.GetGameSound() != true) return;
        var path = defaultPath + filePath;
        if (Application.Platform == AppPlatform.Phone)
        {
            PlayOnPlugin(path);
            return;
        }
        StartCoroutine(PlayFromFile(path));
    }

    private void PlayOnPlugin(string path)
    {
        if (audioManager is null || cachedAudios is null) return;
        if (cachedAudios.TryGetValue(path, out var cached))
        {
            cached.Play();
            return;
        }
        var sound = audioManager.CreateSound(path, GameObject);
        if (sound is null) return;
        sound.Play();
        cachedAudios[path] = sound;
    }

    private IEnumerator PlayFromFile(string path)
    {
        var request = AudioClips.LoadAsync("file://" + Application.StreamingAssetsPath + "/" + path);
        while (!request.IsDone) yield return null;
        var clip = request.Clip;
        lock (mAudioSourceList)
        {
            AudioSource? free = null;
            foreach (var s in mAudioSourceList)
                if (!s.IsPlaying) { free = s; break; }
            if (free is null)
            {
                free = AddComponent<AudioSource>();
                mAudioSourceList.Add(free);
            }
            free.Clip = clip;
            free.Loop = false;
            free.Volume = 1f;
            free.Play();
        }
    }
}
