using Brickfall.Platform;
using Brickfall.Promo;
using Brickfall.Runtime;
using Brickfall.UI;

namespace Brickfall.Gameplay;

// The curious side of the built-in player, on the phone: once a session, now and then, it opens the More list from
// the home screen's gift icon before playing, may go to the store page of a listed game and install it there, and
// collects the coins of any installed game back in the list; and now and then it taps the picture of a promotion
// interstitial before closing it. Its choices come from a random source of its own, so the game's own random
// sequence is drawn as in a run without these visits.
public sealed partial class Autoplayer
{
    /// <summary>Seconds the player looks at the More list or a store page before it acts there.</summary>
    private const float LookSeconds = 1f;
    /// <summary>Seconds the player waits on the home screen for the gift icon (it shows once the rewards are read).</summary>
    private const float GiftPatienceSeconds = 3f;

    private enum MoreVisit { Undecided, Wanted, InList, Done }

    private Random? _curiosity;
    private MoreVisit _moreVisit;
    private float _waitedForGift;
    private float _lookedAtList;
    private bool _installTried;
    private float _lookedAtStore;
    private bool _storeInstallDecided;
    private SelfAdInterstitial? _promotionLookedAt;

    /// <summary>The run's seed: the player's own choices follow from it (unseeded when null).</summary>
    public int? Seed { get; set; }
    public int StorePagesOpened { get; private set; }
    public int Installs { get; private set; }
    public int PromosCollected { get; private set; }

    // Nearby seeds give the system generator nearby sequences; the seed is spread over its bits first.
    private Random Curiosity => _curiosity ??= Seed is { } seed ? new Random((int)(unchecked((uint)seed * 2654435761u) ^ 0x27d4eb2fu)) : new Random();

    /// <summary>True while the player is busy with the More list from the home screen instead of tapping Play.</summary>
    private bool VisitMoreFromHome(UIHome home)
    {
        if (_moreVisit == MoreVisit.Undecided)
        {
            _moreVisit = Application.Platform == AppPlatform.Phone && Curiosity.Next(3) == 0 ? MoreVisit.Wanted : MoreVisit.Done;
            if (_moreVisit == MoreVisit.Wanted) Debug.Log("Autoplayer: curious about the gift icon");
        }
        if (_moreVisit != MoreVisit.Wanted) return false;
        if (home.uiGiftIcon is not { uiGiftGo: { } icon, uiGiftBtn: { } button } || !icon.ActiveInHierarchy)
        {
            _waitedForGift += ThinkSeconds;
            if (_waitedForGift < GiftPatienceSeconds) return true;
            Debug.Log("Autoplayer: no gift icon came, plays");
            _moreVisit = MoreVisit.Done;
            return false;
        }
        _moreVisit = MoreVisit.InList;
        _lookedAtList = 0;
        Debug.Log("Autoplayer: opens the More list");
        TapAt(button.Transform);
        return true;
    }

    /// <summary>Collects what is installed, else may go to the store page of a game on offer, else closes the list.</summary>
    private void BrowseMore(UIMore more)
    {
        _lookedAtList += ThinkSeconds;
        if (_lookedAtList < LookSeconds) return;
        if (more.moreItemList.Find(i => i.IsAlive() && i.mBtnCollect is { ActiveSelf: true }) is { mBtn: { } collect })
        {
            PromosCollected++;
            TapAt(collect.Transform);
            return;
        }
        if (!_installTried)
        {
            _installTried = true;
            if (more.moreItemList.Find(i => i.IsAlive() && i.mBtnDownload is { ActiveSelf: true } && OnScreen(i.Transform)) is { mBtn: { } offer }
                && Curiosity.Next(3) != 0)
            {
                StorePagesOpened++;
                TapAt(offer.Transform);
                return;
            }
        }
        _moreVisit = MoreVisit.Done;
        Input!.KeyDown(Key.Escape);
    }

    /// <summary>A revealed promotion is looked at once: now and then its picture is tapped, which opens the store page.</summary>
    private bool TapsPromotion(SelfAdInterstitial promotion)
    {
        if (!promotion.IsRevealed || _promotionLookedAt == promotion) return false;
        _promotionLookedAt = promotion;
        if (promotion.uiAdImage is not { } picture || !picture.GameObject.ActiveInHierarchy || Curiosity.Next(4) != 0) return false;
        StorePagesOpened++;
        TapAt(picture.Transform);
        return true;
    }

    /// <summary>On the store page the player looks a moment, mostly installs, then goes back by the arrow or the back key.</summary>
    private void BrowseStore()
    {
        _lookedAtStore += ThinkSeconds;
        if (_lookedAtStore < LookSeconds) return;
        if (!_storeInstallDecided)
        {
            _storeInstallDecided = true;
            if (StoreScreen.InstallButton is { } install && Curiosity.Next(4) != 0)
            {
                Installs++;
                TapAt(install);
                return;
            }
        }
        if (StoreScreen.BackButton is { } back && Curiosity.Next(2) == 0) TapAt(back);
        else Input!.KeyDown(Key.Escape);
    }

    private void ForgetStorePage()
    {
        _lookedAtStore = 0;
        _storeInstallDecided = false;
    }

    private static bool OnScreen(Transform target)
    {
        if (Camera.Main is not { } cam) return false;
        var p = cam.WorldToScreenPoint(target.Position);
        return p.X >= 0 && p.Y >= 0 && p.X <= Canvas.ReferenceResolution.X && p.Y <= Canvas.ReferenceResolution.Y;
    }
}
