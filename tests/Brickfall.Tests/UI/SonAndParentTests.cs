/*
 * Pins down which screen follows when one closes: the target of a jump, otherwise the son,
 * otherwise the parent, otherwise none. SetSonDialog links two screens both ways, and
 * DialogFixture's RecordingScreen instances write their steps to f.Events, so the order of the
 * hand-over can be compared as a list. Events are cleared after the set-up to keep its entries out
 * of that list.
 */
namespace Brickfall.Tests.UI;

public class SonAndParentTests
{
    [Fact]
    public void Closing_a_screen_with_a_son_shows_the_son_before_its_own_after_close_hook_and_deactivation()
    {
        using var f = new DialogFixture();
        var home = f.MakeScreen<RecordingScreen>("Home", "0.1");
        var game = f.MakeScreen<RecordingScreen>("Game", active: false);
        home.SetSonDialog(game);
        home.afterCloseCallback = () => f.Record("Home after-close hook");
        f.Events.Clear();

        home.Close(true);
        f.Test.Frames(6);

        // The son's Show is called first, but its before-show and after-show steps wait until Home
        // has been deactivated. Code in Home's after-close hook therefore runs before the son's
        // own show steps.
        Assert.Equal(new[] { "Game shows", "Home after-close hook", "Home after-close", "Home deactivated", "Game before-show", "Game after-show" }, f.Events);
        Assert.Same(home, game.parentDialog);
        Assert.True(game.IsShow());
        Assert.Same(game, f.Root.mCurrentTopDialog);
    }

    [Fact]
    public void Closing_a_screen_without_son_but_with_a_parent_shows_the_parent()
    {
        using var f = new DialogFixture();
        var home = f.MakeScreen<RecordingScreen>("Home", active: false);
        var game = f.MakeScreen<RecordingScreen>("Game");
        home.SetSonDialog(game);
        // Show clears only the link to a son; the link to the parent survives, and the close below
        // depends on it.
        game.Show(false);

        game.Close(false);

        Assert.True(home.IsShow());
        Assert.False(game.IsShow());
        Assert.Same(home, f.Root.mCurrentTopDialog);
    }

    [Fact]
    public void Show_clears_the_son_so_a_later_close_shows_nothing()
    {
        using var f = new DialogFixture();
        var home = f.MakeScreen<RecordingScreen>("Home");
        var game = f.MakeScreen<RecordingScreen>("Game", active: false);
        home.SetSonDialog(game);

        // Home is linked to Game, then shown again. A link must be set after the last Show, or it
        // is lost before the close.
        home.Show(false);
        Assert.Null(home.sonDialog);
        home.Close(false);

        Assert.False(game.IsShow());
        Assert.False(home.IsShow());
    }

    [Fact]
    public void A_jump_shows_its_target_and_neither_son_nor_parent()
    {
        using var f = new DialogFixture();
        var parent = f.MakeScreen<RecordingScreen>("Parent", active: false);
        var screen = f.MakeScreen<RecordingScreen>("Screen", "0.1");
        var son = f.MakeScreen<RecordingScreen>("Son", active: false);
        var target = f.MakeScreen<RecordingScreen>("Target", active: false);
        // Parent, Screen and Son form a chain, so a plain close would have a son and a parent to
        // choose from. The jump has to override both.
        parent.SetSonDialog(screen);
        screen.SetSonDialog(son);
        f.Events.Clear();

        screen.JumpTo(target);
        f.Test.Frames(5);
        // After five frames the close is still running and the target waits; the sixth frame
        // completes the hand-over.
        Assert.True(screen.IsShow());
        Assert.False(target.IsShow());
        f.Test.Frame();

        Assert.Equal(new[] { "Screen closes to jump", "Target shows", "Screen after-close", "Screen deactivated", "Target before-show", "Target after-show" }, f.Events);
        Assert.True(target.IsShow());
        Assert.False(son.IsShow());
        Assert.False(parent.IsShow());
        Assert.Same(target, f.Root.mCurrentTopDialog);
    }
}
