using Brickfall.Ads;
using Brickfall.Runtime;
using Brickfall.Save;

namespace Brickfall.UI;

/// <summary>
/// The data-protection consent dialog. It counts as shown only once its show animations have finished, its text
/// scrolls only from then on, and only its two buttons close it.
/// </summary>
public class UIGDPRConfirmDialog : UIFloatDialog
{
    public ScrollRect? mScrollRect;
    public Button? mDisagreeBtn;
    public Button? mAgreeBtn;

    protected override void Awake()
    {
        if (mScrollRect is not null) mScrollRect.Enabled = false;
        mDisagreeBtn?.OnClick.AddListener(ClickDisagree);
        mAgreeBtn?.OnClick.AddListener(ClickAgree);
    }

    public override void AfterShow()
    {
        DataGDPRConfirm.Instance?.SetGDPRFirstShow(false);
        if (mScrollRect is not null) mScrollRect.Enabled = true;
    }

    public void ClickAgree()
    {
        Answer(true);
    }

    public void ClickDisagree()
    {
        Answer(false);
    }

    private void Answer(bool agree)
    {
        DataGDPRConfirm.Instance?.SetGDPRAgreeState(agree);
        AdLogicManager.Instance?.OnConsentAnswered(agree);
        Close(true);
    }

    protected override void HandleBackKey() { }
}
