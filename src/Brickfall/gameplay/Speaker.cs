/*
 * Plays one-shot clips for game events through two audio sources and starts or stops the music.
 * Each Play method pairs a clip with a source and goes through the private Play, which checks the
 * sound setting; SetGameMusic doesn't read that setting and obeys its argument alone.
 */
using Brickfall.Runtime;
using Brickfall.Save;

namespace Brickfall.Gameplay;

/// <summary>The background music and the eleven game sounds. Every sound follows the sound setting, read at each call.</summary>
public sealed class Speaker : Singleton<Speaker>
{
    public AudioSource? mMusic;
    public AudioSource? mSound;
    public AudioClip? mAudioShoot, mAudioNextFloor, mAudioHitBrick, mAudioHitBall, mAudioHitCoin, mAudioHitDoubleLife,
        mAudioHitFaker, mAudioBreakBrick, mAudioCleanBrick, mAudioGameLose, mAudioNewCheckPoint;

    protected override void Awake()
    {
        if (mMusic is not null) mMusic.Enabled = true;
        if (mSound is not null) mSound.Enabled = true;
    }

    public void SetGameMusic(bool isOn)
    {
        if (mMusic is null) return;
        if (isOn) mMusic.Play();
        else mMusic.Stop();
    }

    /// <summary>
    /// All the clips share mMusic except the brick hit, which has mSound to itself, so a change to
    /// mMusic reaches the other ten sounds too.
    /// </summary>
    public void PlayShoot() => Play(mMusic, mAudioShoot);
    public void PlayNextFloor() => Play(mMusic, mAudioNextFloor);
    public void PlayHitBrick() => Play(mSound, mAudioHitBrick);
    public void PlayHitBall() => Play(mMusic, mAudioHitBall);
    public void PlayHitCoin() => Play(mMusic, mAudioHitCoin);
    public void PlayHitDoubleLife() => Play(mMusic, mAudioHitDoubleLife);
    public void PlayHitFaker() => Play(mMusic, mAudioHitFaker);
    public void PlayBreakBrick() => Play(mMusic, mAudioBreakBrick);
    public void PlayCleanBrick() => Play(mMusic, mAudioCleanBrick);
    public void PlayGameLose() => Play(mMusic, mAudioGameLose);
    public void PlayNewCheckPoint() => Play(mMusic, mAudioNewCheckPoint);

    private static void Play(AudioSource? source, AudioClip? clip)
    {
        // Comparing with true also covers a missing DataSetting: the result is then null, and the
        // sound is skipped.
        if (DataSetting.Instance?.GetGameSound() != true) return;
        source?.PlayOneShot(clip);
    }
}
