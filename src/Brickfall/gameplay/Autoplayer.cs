using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Brickfall.Platform;
using Brickfall.Promo;
using Brickfall.Runtime;
using Brickfall.Save;
using Brickfall.UI;

namespace Brickfall.Gameplay;

/// <summary>
/// A built-in player for soak tests, balancing and benchmarks. It plays through the screens as a person would, by
/// injected taps and drags: Play on the home screen; each turn, once the board rests, a drag towards a target (the
/// lowest brick, or now and then an extra-ball pickup); at game over, Continue when it has 30 coins, else now and then
/// the continue video when one is offered, otherwise Retry. It lives in the overlay scene, so it still acts while a
/// full-screen ad holds the game: it closes an interstitial once its close button shows, and a video at its end (or,
/// now and then, early, which pays nothing), and taps ads at the chances it was given (Autoplayer.Session.cs). On the phone it is now and then curious about the maker's other games
/// (Autoplayer.Promotions.cs), and it acts on the store page too while that holds the game.
/// </summary>
public sealed partial class Autoplayer : Component
{
    private const float ThinkSeconds = 0.25f;
    private static readonly Vector2 DragStart = new(360, 420);
    private const float DragLength = 260f;

    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private double _simStart;
    private float _idleFor;
    private int _floorAtLastShot = int.MinValue;
    private bool _awaitingTurn;
    private int _idleChecksAwaiting;
    private bool _closeVideoEarly;
    private int _videoRefusedAtGameOver = -1;
    private int _gameOvers;
    private bool _inGameOver;

    /// <summary>Seconds into a video at which the player closes it when it chose to skip.</summary>
    private const double EarlyCloseSeconds = 2;
    /// <summary>However the ad looks, the player leaves it after this long once it can.</summary>
    private const double GiveUpOnAdSeconds = 90;

    /// <summary>Where the drags go; the host makes it the engine's input source.</summary>
    public ScriptedInput? Input { get; set; }
    /// <summary>Stop after this many turns (0: never).</summary>
    public int TurnLimit { get; set; }
    public int Turns { get; private set; }
    public int GamesStarted { get; private set; } = 1;
    public int Continues { get; private set; }
    public int VideosChosen { get; private set; }
    public int AdsClosed { get; private set; }

    private static UIGame? Game => UIControl.gUIControl?.uiGame;

    protected override void Start() => _simStart = Engine.Current.GameTime;

    protected override void Update()
    {
        var ui = UIControl.gUIControl;
        if (ui is null || Input is null || Input.PendingSteps > 0) return;
        if (AdScreen.IsUp)
        {
            if (!LookAtFullScreenAd()) WatchAd();
            return;
        }
        if (LookAtBanners()) return;
        if (StoreScreen.IsUp)
        {
            if (Wait()) BrowseStore();
            return;
        }
        ForgetStorePage();
        if (Engine.Current.IsGameHeld) return;
        // The privacy question can come up over any screen, also after Play was tapped; a player answers it first, and
        // it ignores the back key.
        if (OpenConsentDialog(ui) is { } consent)
        {
            if (Wait()) Tap(consent.Transform, "AgreeBtn");
            return;
        }
        if (ui.mCurrentTopDialog is UIFloatDialog top && top.IsAlive())
        {
            AnswerDialog(ui, top);
            return;
        }
        if (ui.uiHome is { } home && home.IsShow() && ui.mCurrentTopDialog == home)
        {
            if (Wait() && !VisitMoreFromHome(home)) Tap(home.Transform, "PlayButton");
            return;
        }
        if (ui.uiGame is not { } game || !game.IsShow() || game.mPlayer is not { } player || game.mBoard is not { } board) return;
        ReachedFloor(board.mCurrentFloorIndex + 1);
        if (!IsIdle(player, board) || game.gameOverFloorIndex != -1)
        {
            _idleFor = 0;
            return;
        }
        if (_awaitingTurn && board.mCurrentFloorIndex != _floorAtLastShot)
        {
            _awaitingTurn = false;
            Turns++;
            if (TurnLimit > 0 && Turns >= TurnLimit) { Engine.Current.RequestQuit(); return; }
        }
        if (!Wait()) return;
        // A drag that fired nothing (made while the screen was still opening, say) is simply made again.
        if (_awaitingTurn && ++_idleChecksAwaiting < 6) return;
        if (board.mBoardList.Count == 0) return;
        Fire(player, board);
    }

    private static UIGDPRConfirmDialog? OpenConsentDialog(UIControl ui)
    {
        if (Ads.AdLogicManager.Instance?.startUpConsentDialog is { } startUp && startUp.IsAlive() && startUp.IsShow()) return startUp;
        return ui.uiGdprDialog is { } fromOptions && fromOptions.IsAlive() && fromOptions.IsShow() ? fromOptions : null;
    }

    /// <summary>True once the game has been still for a moment (dialogs finish their show animations meanwhile).</summary>
    private bool Wait()
    {
        _idleFor += Time.DeltaTime;
        if (_idleFor < ThinkSeconds) return false;
        _idleFor = 0;
        return true;
    }

    /// <summary>Continue by coins with enough of them, otherwise retry; any other dialog is dismissed with the back key.</summary>
    private void AnswerDialog(UIControl ui, UIFloatDialog top)
    {
        if (!Wait()) return;
        if (top is UIContinue dialog)
        {
            if (!_inGameOver)
            {
                _inGameOver = true;
                _gameOvers++;
            }
            var coins = DataUser.Instance?.GetDataUser().coins ?? 0;
            if (coins >= UIContinue.ContinueCost) { Continues++; _inGameOver = false; Tap(dialog.Transform, "ContinueCoins"); }
            else if (ChoosesVideo(dialog))
            {
                VideosChosen++;
                // Mostly watched to the end; a video closed early pays nothing, and this game over is then given up.
                _closeVideoEarly = EngineRandom.Range(0, 4) == 0;
                if (_closeVideoEarly) _videoRefusedAtGameOver = _gameOvers;
                Tap(dialog.Transform, "ContinueVideo");
            }
            else { GamesStarted++; _awaitingTurn = false; _inGameOver = false; GaveUpGame(); Tap(dialog.Transform, "Retry"); }
            return;
        }
        if (top is UIMore more && _moreVisit == MoreVisit.InList)
        {
            BrowseMore(more);
            return;
        }
        if (top is SelfAdInterstitial promotion && TapsPromotion(promotion)) return;
        // The gift tip takes no back key: it is left by its OK button.
        if (top is UITipGetGift gift)
        {
            Tap(gift.Transform, "OKBtn");
            return;
        }
        Input!.KeyDown(Key.Escape);
    }

    /// <summary>Half the time, when the dialog offers a video and this game over has not already skipped one.</summary>
    private bool ChoosesVideo(UIContinue dialog)
    {
        if (_videoRefusedAtGameOver == _gameOvers) return false;
        if (Find(dialog.Transform, "ContinueVideo") is not { } button || !button.GameObject.ActiveInHierarchy) return false;
        if (Ads.AdSdk.Instance?.canWatchVideo() != true) return false;
        return EngineRandom.Range(0, 2) == 0;
    }

    /// <summary>An interstitial is closed once its close button shows; a video at its end, or early when so chosen.</summary>
    private void WatchAd()
    {
        if (AdScreen.CloseButton is not { } close) return;
        var leave = !AdScreen.IsVideo || AdScreen.VideoEnded || AdScreen.SecondsUp >= GiveUpOnAdSeconds
            || (_closeVideoEarly && AdScreen.SecondsUp >= EarlyCloseSeconds);
        if (!leave) return;
        if (AdScreen.IsVideo && AdScreen.VideoEnded)
        {
            _inGameOver = false;
            RewardsCollected++;
        }
        _closeVideoEarly = false;
        AdsClosed++;
        TapAt(close);
    }

    private void TapAt(Transform target)
    {
        if (Camera.Main is not { } cam) return;
        var p = cam.WorldToScreenPoint(target.Position);
        Input!.Tap(p.X, p.Y).Wait(2);
    }

    private void Tap(Transform root, string buttonName)
    {
        if (Find(root, buttonName) is not { } button || Camera.Main is not { } cam) return;
        var p = cam.WorldToScreenPoint(button.Position);
        Input!.Tap(p.X, p.Y).Wait(2);
    }

    private static Transform? Find(Transform root, string name)
    {
        if (root.GameObject.Name == name) return root;
        foreach (var child in root.Children)
            if (Find(child, name) is { } found) return found;
        return null;
    }

    private static bool IsIdle(Player player, Board board) =>
        !board.IsMoving && !player.mPause && player.mShootedBalls.Count == 0 && player.mBalls.Count == 0 && player.mRecycleBalls.Count == 0;

    private void Fire(Player player, Board board)
    {
        if (player.mGun is null) return;
        var from = player.mGun.Position;
        var target = PickTarget(board) ?? from + new Vector3(EngineRandom.Range(-1f, 1f), 5f, 0);
        var dir = new Vector2(target.X - from.X, target.Y - from.Y);
        var angle = GameMath.Atan2(dir.Y, dir.X) + EngineRandom.Range(-0.04f, 0.04f);
        var offset = new Vector2(GameMath.Cos(angle), GameMath.Sin(angle)) * DragLength;
        Input!.Drag(DragStart, DragStart + offset, moveFrames: 3);
        _floorAtLastShot = board.mCurrentFloorIndex;
        _awaitingTurn = true;
        _idleChecksAwaiting = 0;
    }

    private static Vector3? PickTarget(Board board)
    {
        var parent = board.mBrickParent ?? board.Transform;
        if (EngineRandom.Range(0, 3) == 0)
            foreach (var child in parent.Children)
                if (child.GameObject.GetComponent<NewAddBall>() is { } pickup && pickup.IsAlive() && pickup.mRow >= board.mCurrentFloorIndex - 2)
                    return pickup.Transform.Position;
        NewBrick? lowest = null;
        foreach (var row in board.mBrickList)
        {
            foreach (var brick in row)
                if (brick.IsAlive() && (lowest is null || brick.mRank > lowest.mRank)) lowest = brick;
            if (lowest is not null) break;
        }
        return lowest?.Transform.Position;
    }

    /// <summary>The one summary line printed when an autoplay run ends.</summary>
    public string Summary()
    {
        var game = Game;
        var data = DataUser.Instance?.GetDataUser();
        var sim = Engine.Current.GameTime - _simStart;
        var wall = _wall.Elapsed.TotalSeconds;
        var floor = (game?.mBoard?.mCurrentFloorIndex ?? -1) + 1;
        return string.Create(CultureInfo.InvariantCulture,
            $"autoplay turns={Turns} floor={floor} best={data?.bestScore ?? 0} balls={game?.mCurrentBallsNum ?? 0} coins={data?.coins ?? 0} {SessionFields()} sim_s={sim:F1} wall_s={wall:F2} speedup={(wall > 0 ? sim / wall : 0):F1}");
    }
}
