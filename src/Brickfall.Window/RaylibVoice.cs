using Raylib_cs;

namespace Brickfall.Window;

/// <summary>One playing instance of a clip. Short clips get their own alias of the sound, so the same clip can overlap itself.</summary>
internal sealed class RaylibVoice(RaylibClip clip, Sound alias, bool loop, float volume)
{
    public RaylibClip Clip { get; } = clip;
    public Sound Alias { get; } = alias;
    public bool Loop { get; } = loop;
    public float Volume { get; set; } = volume;

    public bool IsPlaying => Clip.IsStream ? Raylib.IsMusicStreamPlaying(Clip.Music) : Raylib.IsSoundPlaying(Alias);

    public void Start()
    {
        if (Clip.IsStream)
        {
            Clip.Music.Looping = Loop;
            Raylib.SetMusicVolume(Clip.Music, Volume);
            Raylib.StopMusicStream(Clip.Music);
            Raylib.PlayMusicStream(Clip.Music);
        }
        else
        {
            Raylib.SetSoundVolume(Alias, Volume);
            Raylib.PlaySound(Alias);
        }
    }

    public void ApplyVolume()
    {
        if (Clip.IsStream) Raylib.SetMusicVolume(Clip.Music, Volume);
        else Raylib.SetSoundVolume(Alias, Volume);
    }

    /// <summary>Stops the sound and frees the alias.</summary>
    public void Release()
    {
        if (Clip.IsStream)
        {
            Raylib.StopMusicStream(Clip.Music);
            return;
        }

        Raylib.StopSound(Alias);
        Raylib.UnloadSoundAlias(Alias);
    }
}
