/*
 * Plays the opening of a game and then one full turn through GameFixture, checking the board, the
 * labels and the saved data against each other. Each test owns its fixture and lets one second
 * pass first, so that the opening row has arrived before anything is read or aimed.
 */
using System.Numerics;
using Brickfall.Gameplay;
using Brickfall.Runtime;
using Brickfall.Save;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Gameplay;

public class TurnTests
{
    [Fact]
    public void A_first_game_starts_with_one_generated_row_slid_into_place_and_saved()
    {
        using var g = new GameFixture();
        g.RunFor(1);
        Assert.Single(g.Board.mBoardList);
        Assert.Equal("1", g.Game.mScore!.Content);
        Assert.Equal(685f, g.Board.GameObject.RectTransform!.AnchoredPosition.Y, 2);
        var saved = DataUser.Instance!.GetDataUser();
        // The save holds the very list the board works on, so the stored text is checked as well
        // to show that it was written out.
        Assert.Same(g.Board.mBoardList, saved.boardList);
        Assert.Contains("\"boardList\":[[", PlayerPrefs.GetString(DataUser.DataUserSaveName));
    }

    [Fact]
    public void A_whole_turn_fires_gathers_at_the_first_landing_and_advances_the_board()
    {
        using var g = new GameFixture();
        g.RunFor(1);
        g.Game.mCurrentBallsNum = 3;
        var labels = new List<string>();
        g.Aim(new Vector2(150, 300));
        for (var i = 0; i < 40; i++)
        {
            g.Frames(1);
            var label = g.Player.mBallsNumText!.Content;
            // Only changes are kept, so the number of frames between launches does not matter.
            if (labels.Count == 0 || labels[^1] != label) labels.Add(label);
        }
        // The label still shows the count from the start of the game until the first launch.
        Assert.Equal(new[] { "x1", "x2", "x1", "" }, labels);

        g.RunTurnToEnd();
        // The floor index counts from zero: index 1 after the turn matches score 2.
        Assert.Equal(2, g.Board.mCurrentFloorIndex + 1);
        Assert.Equal("2", g.Game.mScore!.Content);
        Assert.Equal(2, g.Board.mBoardList.Count);
        Assert.Equal("x" + g.Game.mCurrentBallsNum, g.Player.mBallsNumText!.Content);
        Assert.Equal(g.Player.mBall!.LocalPosition, g.Player.mGun!.LocalPosition);
        Assert.Equal(g.Game.mCurrentBallsNum, DataUser.Instance!.GetDataUser().ballNum);
    }
}
