using Raylib_cs;

namespace Brickfall.Window;

/// <summary>The native data behind an <see cref="Brickfall.Runtime.AudioClip"/>: a sound held in memory, or a music stream for long clips.</summary>
internal sealed class RaylibClip
{
    public RaylibClip(Sound sound) => Sound = sound;

    public RaylibClip(Music music)
    {
        Music = music;
        IsStream = true;
    }

    public bool IsStream { get; }
    public Sound Sound { get; }

    /// <summary>A field, not a property: the looping flag is set on it and it is handed to every stream update.</summary>
    public Music Music;

    /// <summary>The voice that owns the stream (a stream plays once at a time), or 0.</summary>
    public int StreamVoice { get; set; }
}
