using Brickfall.Phone.AdNetworks.UnityAds;
using Brickfall.Runtime;

namespace Brickfall.Ads;

/// <summary>
/// The Unity Ads adapter: the SDK keeps its placements loaded by itself, so this adapter only asks whether one is
/// ready and shows it. It reports nothing but a finished video, and restores the game's volume after every video.
/// </summary>
public sealed class AdUnity : AdBase
{
    public bool mute;

    public override string ToString() => "u3d2";

    public override void OnInit()
    {
        if (!Advertisement.IsSupported())
        {
            DebugLog("Unable to initialize Unity Ads. Platform not supported.");
        }
        else if (Advertisement.IsInitialized)
        {
            DebugLog("Unity Ads is already initialized.");
        }
        else
        {
            PassConsent();
            Advertisement.Initialize(appKey, false);
        }
        base.OnInit();
    }

    /// <summary>The SDK keeps the consent in its metadata, so a changed answer is passed on there too.</summary>
    public override void SetConsent(bool agree)
    {
        base.SetConsent(agree);
        if (Advertisement.IsInitialized) PassConsent();
    }

    private void PassConsent()
    {
        var consent = new MetaData("gdpr");
        consent.Set("consent", gdprAgreeState ? "true" : "false");
        Advertisement.SetMetaData(consent);
    }

    public override bool IsInterstitalLoaded() => Advertisement.IsReady(idInterstitail);

    public override bool IsVideoLoaded() => Advertisement.IsReady(idVideo);

    public override void ShowInterstitial()
    {
        if (Advertisement.IsReady(idInterstitail)) Advertisement.Show(idInterstitail);
    }

    public override void ShowRewardedVideo()
    {
        if (!Advertisement.IsReady(idVideo)) return;
        var volume = AudioListener.Volume;
        if (mute) AudioListener.Volume = 0;
        Advertisement.Show(idVideo, new ShowOptions
        {
            ResultCallback = result =>
            {
                // Whatever the result, the game gets its volume back first.
                AudioListener.Volume = volume;
                switch (result)
                {
                    case ShowResult.Finished:
                        DebugLog("Unity Video completed. User can get rewarded.");
                        SafeCallback(AdEvent.rewardvideo_finished);
                        break;
                    case ShowResult.Skipped:
                        DebugLog("Unity Video Skipped.");
                        break;
                    case ShowResult.Failed:
                        DebugLog("Unity Video Failed.");
                        break;
                }
            },
        });
    }

    public override void SetMute() => mute = true;
}
