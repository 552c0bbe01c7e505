/*
 * Tests the quit window: what its two buttons do, and which message it opens with depending on
 * whether a board is saved.
 */
using Brickfall.Runtime;
using Brickfall.UI;

namespace Brickfall.Tests.UI.Tips;

public class QuitWindowTests
{
    [Theory]
    [InlineData("ExitBtn", 1)]
    [InlineData("StayBtn", 0)]
    public void Exit_closes_the_window_and_sends_the_app_to_the_background_while_stay_only_closes_it(string button, int sentToBack)
    {
        using var f = new TipsFixture();
        var window = f.Open<UIQuitWindow>("UIQuitWindow");
        var calls = 0;
        // Replaces the call that would send the app to the background with a counter.
        window.sendToBack = () => calls++;

        f.Tap(window, button);

        Assert.Equal(sentToBack, calls);
        Assert.False(window.IsAlive());
    }

    [Theory]
    [InlineData(true, QuitMessage.PlainSaved)]
    [InlineData(false, QuitMessage.PlainNoBoard)]
    public void The_window_says_the_board_is_saved_only_while_one_is(bool boardSaved, string message)
    {
        using var f = new TipsFixture();
        // One row of cells counts as a saved board, an empty list as none. It is set before the
        // window opens, which is when the message is chosen.
        Brickfall.Save.DataUser.Instance!.SetBoardList(boardSaved ? [[0, 1, 0, 0, 0, 0, 0]] : []);

        var window = f.Open<UIQuitWindow>("UIQuitWindow");

        Assert.Equal(message, window.mMessage!.Content);
    }
}
