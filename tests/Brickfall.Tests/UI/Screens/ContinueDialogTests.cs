/*
 * Drives the dialog shown at game over through its choices: continue for coins, retry, home and
 * the back key. Each test takes a lost game from LostGame, taps a button and checks the saved user
 * data, the board, the labels and which screen is on top. A bare Tap leaves the dialog in the
 * middle of its close, while Settle lets the close finish, and the tests use this to tell effects
 * that come with the tap from those that wait for the end.
 */
using Brickfall.Gameplay;
using Brickfall.Runtime;
using Brickfall.Save;
using Brickfall.Tests.Support;
using Brickfall.UI;

namespace Brickfall.Tests.UI.Screens;

public class ContinueDialogTests
{
    /// <summary>
    /// Three of the seven cells hold 1, which matches the three NewBricks the tests expect in an
    /// untouched row.
    /// </summary>
    private static readonly int[] Mixed = [1, 0, 2, 1, 5, 0, 1];
    /// <summary>
    /// The tests count this log line as a sign that the give-up has run: its count rises by one
    /// when a dialog's give-up takes place.
    /// </summary>
    private const string GateRefusal = "WatchDog is bad state: True";

    /// <summary>A game started by tapping Play, five crafted rows on the board, the floor display at <paramref name="floor"/>, then game over at row 1 with its dialog shown.</summary>
    private static GameFixture LostGame(int coins, int floor = 5)
    {
        var g = new GameFixture(startAtHome: true);
        g.Tap(g.Ui.uiHome!, "PlayButton");
        g.WaitUntilResting();
        g.LayRows(200, Mixed, Mixed, Mixed, Mixed, Mixed);
        // The display runs one ahead of the state, so a floor of 8 passes 7 here and shows "8".
        g.Game.UpdateState(floor - 1);
        DataUser.Instance!.AddCoins(coins);
        // Comes after the coins are added, so that the coin label is refreshed with the new total.
        g.Game.UpdateDataState();
        g.Game.GameOver(1);
        g.Settle();
        Assert.True(g.Ui.uiContinue!.IsShow());
        return g;
    }

    private static int BricksInRow(GameFixture g, int row) => g.Live<NewBrick>().Count(b => b.mRow == row);
    private static int Coins => DataUser.Instance!.GetDataUser().coins;

    /// <summary>
    /// The price is 30: 29 and 30 sit on either side of the limit, and having exactly the price
    /// counts as enough.
    /// </summary>
    [Theory]
    [InlineData(0, UIContinue.UnaffordableAlpha)]
    [InlineData(29, UIContinue.UnaffordableAlpha)]
    [InlineData(30, 1f)]
    [InlineData(75, 1f)]
    public void The_continue_by_coins_button_looks_faded_only_while_the_coins_do_not_reach_the_price(int coins, float alpha)
    {
        using var g = LostGame(coins);

        Assert.Equal(alpha, g.Ui.uiContinue!.mContinueCoinsLook!.Alpha);
    }

    [Fact]
    public void Continuing_with_29_coins_opens_the_no_coins_tip_over_the_continue_dialog_and_changes_nothing()
    {
        using var g = LostGame(coins: 29);
        var dialog = g.Ui.uiContinue!;
        // Copies every row, since comparing the live lists with themselves would pass whatever the
        // tap had changed.
        var rows = g.Board.mBoardList.Select(r => r.ToArray()).ToArray();

        g.TapAndSettle(dialog, "ContinueCoins");

        var tip = g.Ui.uiNoStars;
        Assert.NotNull(tip);
        Assert.True(tip.IsShow());
        Assert.Same(dialog, tip.floatParentDialog);
        Assert.Same(tip, g.Ui.mCurrentTopDialog);
        Assert.True(dialog.IsShow());
        Assert.Equal(29, Coins);
        Assert.Equal("29", g.Game.mCoin!.Content);
        Assert.Equal(rows, g.Board.mBoardList.Select(r => r.ToArray()).ToArray());
        Assert.Equal(3, BricksInRow(g, 1));
        Assert.Equal(1, g.Game.gameOverFloorIndex);
        // The tip does not release the pause that game over put on the player.
        Assert.True(g.Player.mPause);
    }

    [Fact]
    public void Continuing_with_30_coins_leaves_none_clears_three_rows_after_the_close_and_resumes_play()
    {
        using var g = LostGame(coins: 30);
        var dialog = g.Ui.uiContinue!;

        // Tapped without settling, so the next checks see the dialog while it is still closing:
        // the coins are already taken and play is resumed, but the bricks are untouched.
        g.Tap(dialog, "ContinueCoins");

        Assert.Equal(0, Coins);
        Assert.False(g.Player.mPause); // signed out at the start of the close
        Assert.True(dialog.IsAlive());
        Assert.Equal(3, BricksInRow(g, 1)); // the rows break only when the close has ended
        g.Settle();

        Assert.False(dialog.IsAlive());
        Assert.False(g.Ui.uiNoStars.IsAlive());
        // Clearing begins at the game-over row, 1, and covers three rows, so rows 1 to 3 are empty
        // while rows 0 and 4 keep their three bricks.
        for (var row = 0; row < 5; row++)
            Assert.Equal(row is >= 1 and <= 3 ? 0 : 3, BricksInRow(g, row));
        Assert.Equal("0", g.Game.mCoin!.Content);
        Assert.Equal(-1, g.Game.gameOverFloorIndex);
        Assert.Empty(g.Game.GetFloatSonDialog());
        Assert.True(g.Game.IsShow());
    }

    [Fact]
    public void A_second_tap_while_the_dialog_closes_charges_nothing_more_and_runs_no_other_choice()
    {
        using var g = LostGame(coins: 75);
        var dialog = g.Ui.uiContinue!;

        // The first tap pays 30 of the 75 coins and starts the close. A second charge would leave
        // 15 instead of 45, and an accepted Home tap would bring up the home screen.
        g.Tap(dialog, "ContinueCoins");
        g.Tap(dialog, "ContinueCoins");
        g.Tap(dialog, "Home");
        g.Settle();

        Assert.Equal(45, Coins);
        Assert.False(dialog.IsAlive());
        Assert.True(g.Game.IsShow());
        Assert.False(g.Ui.uiHome!.IsShow());
        Assert.Equal(-1, g.Game.gameOverFloorIndex);
    }

    [Fact]
    public void Retry_gives_up_after_the_close_and_starts_a_new_game_at_once_on_the_same_screen()
    {
        using var g = LostGame(coins: 0, floor: 12);
        // Lower than the floor of 12, so the rise from 9 to 12 shows that the give-up recorded the
        // score.
        DataUser.Instance!.SetBestScore(9);
        // A saved board that a new game would resume if the give-up left it in place.
        DataUser.Instance.SetBoardList(Enumerable.Range(0, 5).Select(_ => Mixed.ToList()).ToList());
        DataUser.Instance.SetBallNum(7);
        var dialog = g.Ui.uiContinue!;
        var refusals = g.LogCount(GateRefusal);
        var played = DataStatistics.Instance!.playTimes;

        g.Tap(dialog, "Retry");
        Assert.Equal(refusals, g.LogCount(GateRefusal)); // nothing before the close has ended
        Assert.Equal(9, DataUser.Instance.GetDataUser().bestScore);
        g.Settle();

        Assert.False(dialog.IsAlive());
        Assert.Equal(refusals + 1, g.LogCount(GateRefusal));
        Assert.Equal(12, DataUser.Instance.GetDataUser().bestScore);
        Assert.True(g.Game.IsShow());
        Assert.False(g.Ui.uiHome!.IsShow());
        Assert.Equal("1", g.Game.mScore!.Content);
        Assert.Equal(1, g.Game.mCurrentBallsNum);
        Assert.Equal(played + 1, DataStatistics.Instance.playTimes);
        // One row with nothing above row 0 shows a fresh board, as the saved one had five rows;
        // likewise the single ball replaces the saved seven.
        Assert.Single(g.Board.mBoardList);
        Assert.DoesNotContain(g.Live<NewBrick>(), b => b.mRow > 0);
        Assert.False(g.Player.mPause);
        Assert.Equal(-1, g.Game.gameOverFloorIndex);
    }

    [Theory]
    [InlineData(0, "No Checkpoint")]
    [InlineData(12, "Level 12 Checkpoint")]
    public void Home_from_the_continue_dialog_gives_up_after_its_close_then_the_game_screen_closes_to_home(int checkpoint, string text)
    {
        using var g = LostGame(coins: 0, floor: 8);
        DataUser.Instance!.SetCheckPoint(checkpoint);
        var dialog = g.Ui.uiContinue!;
        var refusals = g.LogCount(GateRefusal);

        g.Tap(dialog, "Home");
        Assert.Equal("8", g.Game.mScore!.Content);
        Assert.Equal(refusals, g.LogCount(GateRefusal));

        // Stops on the frame the dialog is gone. Settling here would also finish the game screen's
        // close and hide the state in between.
        Assert.True(g.RunUntil(() => !dialog.IsAlive(), 1));
        // The give-up has run with the dialog's close; the game screen is still closing.
        Assert.Equal(refusals + 1, g.LogCount(GateRefusal));
        Assert.Equal("", g.Game.mScore.Content);
        Assert.Empty(DataUser.Instance.GetDataUser().boardList);
        Assert.Empty(g.Live<NewBrick>());
        Assert.True(g.Game.IsShow());
        Assert.False(g.Ui.uiHome!.IsShow());

        g.Settle();
        Assert.False(g.Game.IsShow());
        Assert.True(g.Ui.uiHome.IsShow());
        Assert.Same(g.Ui.uiHome, g.Ui.mCurrentTopDialog);
        Assert.Equal(text, g.Ui.uiHome.mCheckpointText!.Content);
        Assert.Equal(8, DataUser.Instance.GetDataUser().bestScore);
    }

    [Fact]
    public void The_back_key_leaves_the_continue_dialog_open()
    {
        // With 40 coins a continue is affordable, so an unchanged balance and row also show that
        // the back key does not trigger it.
        using var g = LostGame(coins: 40);
        var dialog = g.Ui.uiContinue!;

        g.BackKey();
        g.Settle();

        Assert.True(dialog.IsShow());
        Assert.Equal(40, Coins);
        Assert.Equal(3, BricksInRow(g, 1));
    }
}
