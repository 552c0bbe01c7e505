using Brickfall.Gameplay;
using Brickfall.Runtime;

namespace Brickfall.Scenes;

/// <summary>The sound player's object with its two sources and eleven clips.</summary>
public static class SpeakerBuilder
{
    public const string MusicFile = "Sound/bgm.mp3";

    public static Speaker Build()
    {
        var go = new GameObject("Speaker");
        var speaker = go.AddComponent<Speaker>();
        speaker.mMusic = go.AddComponent<AudioSource>();
        speaker.mMusic.Clip = AudioClips.Load(MusicFile);
        speaker.mMusic.Loop = true;
        speaker.mMusic.Volume = 0.6f;
        speaker.mSound = go.AddComponent<AudioSource>();
        speaker.mSound.Volume = 0.7f;
        speaker.mAudioShoot = AudioClips.Load("Sound/shoot.mp3");
        speaker.mAudioNextFloor = AudioClips.Load("Sound/next_floor.mp3");
        speaker.mAudioHitBrick = AudioClips.Load("Sound/hit_brick.mp3");
        speaker.mAudioHitBall = AudioClips.Load("Sound/hit_ball.mp3");
        speaker.mAudioHitCoin = AudioClips.Load("Sound/hit_coin.mp3");
        speaker.mAudioHitDoubleLife = AudioClips.Load("Sound/hit_double_life.mp3");
        speaker.mAudioHitFaker = AudioClips.Load("Sound/hit_faker.mp3");
        speaker.mAudioBreakBrick = AudioClips.Load("Sound/break_brick.mp3");
        speaker.mAudioCleanBrick = AudioClips.Load("Sound/clean_brick.mp3");
        speaker.mAudioGameLose = AudioClips.Load("Sound/game_lose.mp3");
        speaker.mAudioNewCheckPoint = AudioClips.Load("Sound/new_checkpoint.mp3");
        return speaker;
    }
}
