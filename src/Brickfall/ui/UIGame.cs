using System.Collections;
using System.Globalization;
using Brickfall.Ads;
using Brickfall.Gameplay;
using Brickfall.Runtime;
using Brickfall.Save;

namespace Brickfall.UI;

/// <summary>The screen on which a game is played: starts games, shows floor, best score and coins, and carries out game over, continue and give-up.</summary>
public partial class UIGame : UIDialog
{
    public GameObject? mDragGuide;
    public TweenAnimation? mCheckpointAnim;
    public Text? mScore;
    public Text? mBestScore;
    public Text? mCoin;
    public Board? mBoard;
    public Player? mPlayer;

    /// <summary>Ball count of the running game.</summary>
    public int mCurrentBallsNum { get; set; }
    /// <summary>Row of the brick that reached the lose line; −1 when no game over is pending.</summary>
    public int gameOverFloorIndex = -1;

    private const string BestScorePrefix = "Best Score : ";
    private int _highestFloorShown;
    private string _gameId = "";

    public void startNewGame()
    {
        _highestFloorShown = 0;
        UpdateState(0);
        UpdateDataState();
        gameOverFloorIndex = -1;
        var user = DataUser.Instance;
        if (user is null || mBoard is null || mPlayer is null) return;
        var saved = user.GetDataUser().boardList;
        Debug.Log("Last time boardList.Count = " + saved.Count);
        _gameId = user.GameIdFor(resumed: saved.Count > 0);
        AdSdk.Instance?.ReportGameStart(resumed: saved.Count > 0, _gameId);
        if (saved.Count > 0)
        {
            mCurrentBallsNum = user.GetDataUser().ballNum;
            mBoard.StartNewGame(saved);
            mPlayer.StarNewGame();
            return;
        }
        var checkpoint = user.GetCheckPoint();
        var rows = new List<List<int>>();
        for (var i = 0; i < checkpoint - 1; i++) rows.Add(Enumerable.Repeat(BoardCell.Empty, BoardCell.Columns).ToList());
        user.SetBallNum(checkpoint == 0 ? 1 : checkpoint);
        mCurrentBallsNum = user.GetDataUser().ballNum;
        mBoard.StartCheckPointNewGame(rows);
        mPlayer.StarNewGame();
        user.SetCheckPoint(0);
        DataStatistics.Instance?.StartBattle();
    }

    public void GameOver(int overFloorIndex)
    {
        Speaker.Instance?.PlayGameLose();
        gameOverFloorIndex = overFloorIndex;
        Debug.Log("GameOver!");
        AdSdk.Instance?.UmengOnEvent("GameOver", overFloorIndex.ToString(CultureInfo.InvariantCulture));
        AdSdk.Instance?.ReportGameOver(overFloorIndex, _gameId);
        UIControl.gUIControl?.ShowContinue();
        if (RateController.Instance?.IsShowRate() == true) UIControl.gUIControl?.ShowRate();
    }

    public void GameContinue()
    {
        Speaker.Instance?.PlayCleanBrick();
        UpdateDataState();
        if (gameOverFloorIndex == -1) return;
        mBoard?.ContinueGame(gameOverFloorIndex);
        gameOverFloorIndex = -1;
    }

    public void GameGiveUp()
    {
        Speaker.Instance?.PlayCleanBrick();
        gameOverFloorIndex = -1;
        mBoard?.DestroyAllChild();
        mPlayer?.DestroyAllBalls();
        if (int.TryParse(mScore?.Content, NumberStyles.Integer, CultureInfo.InvariantCulture, out var floor))
            DataUser.Instance?.SetBestScore(floor);
        DataUser.Instance?.ClearData();
        ResetDataState();
    }

    /// <summary>What retry and going home share: an interstitial is offered (the number of played games decides), then the game is given up.</summary>
    public void GiveUpAfterInterstitialOffer()
    {
        AdSdk.Instance?.ShowSmartInterstitial(DataStatistics.Instance?.playTimes ?? 0);
        GameGiveUp();
    }

    public void BallsSpeedUp() => mPlayer?.ClickSpeedUp();

    public void BallsCallBack() => mPlayer?.ClickCallBack();

    public void ShowCheckPoint()
    {
        if (mBoard?.ShowCheckPoint() == true) StartCoroutine(CheckPointRoutine());
    }

    private IEnumerator CheckPointRoutine()
    {
        Speaker.Instance?.PlayNewCheckPoint();
        mCheckpointAnim?.DORestart();
        yield return new WaitForSeconds(2f);
        mCheckpointAnim?.DOPlayBackwards();
    }

    public void CloseDragGuide()
    {
        if (mDragGuide is { ActiveSelf: true }) mDragGuide.SetActive(false);
    }

    public void UpdateState(int currentFloor)
    {
        if (mScore is not null) mScore.Content = (currentFloor + 1).ToString(CultureInfo.InvariantCulture);
        // The board shows a floor again after a continue or a reload; each floor is reported once per game.
        if (currentFloor + 1 <= _highestFloorShown) return;
        _highestFloorShown = currentFloor + 1;
        AdSdk.Instance?.ReportFloorReached(_highestFloorShown, _gameId);
    }

    public void UpdateDataState()
    {
        var data = DataUser.Instance?.GetDataUser();
        if (data is null) return;
        if (mBestScore is not null) mBestScore.Content = BestScorePrefix + data.bestScore.ToString(CultureInfo.InvariantCulture);
        if (mCoin is not null) mCoin.Content = data.coins.ToString(CultureInfo.InvariantCulture);
    }

    public void ResetDataState()
    {
        if (mScore is not null) mScore.Content = "";
        if (mBestScore is not null) mBestScore.Content = BestScorePrefix;
        if (mCoin is not null) mCoin.Content = "";
    }
}
