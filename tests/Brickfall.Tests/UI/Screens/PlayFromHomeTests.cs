/*
 * Checks the way from the home screen into a first turn: Play swaps the screens and starts a game,
 * and a drag then fires the ball. WaitUntilResting has to come between the two, so that the new
 * board is ready before the aim.
 */
using System.Numerics;
using Brickfall.Save;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.UI.Screens;

public class PlayFromHomeTests
{
    [Fact]
    public void Tapping_play_closes_home_shows_the_game_screen_and_starts_a_game_at_floor_1()
    {
        using var g = new GameFixture(startAtHome: true);
        Assert.True(g.Ui.uiHome!.IsShow());
        Assert.False(g.Game.IsShow());
        // Read first because the counter is cumulative; one tap must add exactly one.
        var played = DataStatistics.Instance!.playTimes;

        g.Tap(g.Ui.uiHome, "PlayButton");
        g.WaitUntilResting();

        Assert.True(g.Game.IsShow());
        Assert.False(g.Ui.uiHome.IsShow());
        Assert.Same(g.Game, g.Ui.mCurrentTopDialog);
        Assert.Equal("1", g.Game.mScore!.Content);
        Assert.Equal(played + 1, DataStatistics.Instance.playTimes);
        Assert.NotEmpty(g.Board.mBoardList);
        Assert.True(g.Game.mDragGuide!.ActiveSelf);
    }

    [Fact]
    public void After_tapping_play_a_drag_and_release_on_the_playfield_fires_the_turn()
    {
        using var g = new GameFixture(startAtHome: true);
        g.Tap(g.Ui.uiHome!, "PlayButton");
        g.WaitUntilResting();
        Assert.Empty(g.Player.mShootedBalls);

        g.Aim(new Vector2(0, 200));

        Assert.Single(g.Player.mShootedBalls.Concat(g.Player.mBalls));
        // The guide shown at the start disappears with the first shot.
        Assert.False(g.Game.mDragGuide!.ActiveSelf);
        // Once the ball's turn has ended, the floor goes from 1 to 2.
        g.RunTurnToEnd();
        Assert.Equal("2", g.Game.mScore!.Content);
    }
}
