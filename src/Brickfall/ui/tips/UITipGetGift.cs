using Brickfall.Runtime;

namespace Brickfall.UI;

/// <summary>The gift tip: the coins a rewarded video or an install reward gave. Only its button closes it.</summary>
public class UITipGetGift : UIFloatDialog
{
    public const string GiftText = "Congratulations!\nGet Gift!";
    public const string NoGiftText = "You have already solved it.\nCome back tomorrow!";

    /// <summary>The gift picture.</summary>
    public GameObject? mGiftBulb;
    /// <summary>The amount.</summary>
    public Text? mTipsNum;
    /// <summary>The message.</summary>
    public Text? mTipsDesc;

    /// <summary>Fills the texts before the tip shows; with zero the amount is left as the template has it.</summary>
    public void SetGiftText(int giftnum)
    {
        if (giftnum != 0)
        {
            mGiftBulb?.SetActive(true);
            if (mTipsNum is not null) mTipsNum.Content = "+" + giftnum;
            if (mTipsDesc is not null) mTipsDesc.Content = GiftText;
        }
        else
        {
            mGiftBulb?.SetActive(false);
            if (mTipsDesc is not null) mTipsDesc.Content = NoGiftText;
        }
    }

    /// <summary>The coins were added when the tip opened; the game screen's counters catch up here.</summary>
    public void OKBtn()
    {
        UIControl.gUIControl?.uiGame?.UpdateDataState();
        Close(true);
    }

    protected override void HandleBackKey() { }
}
