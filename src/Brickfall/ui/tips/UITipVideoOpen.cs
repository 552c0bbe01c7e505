using Brickfall.Ads;
using Brickfall.Platform;
using Brickfall.Runtime;

namespace Brickfall.UI;

/// <summary>
/// Stays open while a rewarded video is requested and played; a completed reward closes it. When the video it asked
/// for has gone and no reward came, it says so, and why, instead of still promising the video.
/// </summary>
public class UITipVideoOpen : UIFloatDialog
{
    public const string NoRewardTitle = "No Reward";
    public const string NoRewardText = "The video was closed before its end,\nso no coins this time.";

    // A completion reaches the game a frame or two after the ad has gone; the tip waits a little longer than that.
    private const float RewardGraceSeconds = 0.5f;

    public Text? mTitle;
    public Text? mMessage;
    /// <summary>The pulsing play badge, which no longer fits once no video is coming. May be absent.</summary>
    public GameObject? mPlayBadge;

    private int _videosBefore;
    private float _goneFor;
    private bool _toldNoReward;

    protected override void Awake()
    {
        base.Awake();
        _videosBefore = AdSdk.Instance?.PopVideoTimes ?? 0;
    }

    protected override void Update()
    {
        base.Update();
        if (_toldNoReward || (AdSdk.Instance?.PopVideoTimes ?? 0) <= _videosBefore) return;
        if (AdScreen.IsUp)
        {
            _goneFor = 0;
            return;
        }
        _goneFor += Time.DeltaTime;
        if (_goneFor < RewardGraceSeconds) return;
        _toldNoReward = true;
        if (mTitle is not null) mTitle.Content = NoRewardTitle;
        if (mMessage is not null) mMessage.Content = NoRewardText;
        mPlayBadge?.SetActive(false);
    }
}
