using Brickfall.Runtime;
using Brickfall.UI;

namespace Brickfall.Tests.UI;

public class FloatDialogTests
{
    [Fact]
    public void A_float_dialog_floats_over_the_top_screen_logs_it_and_becomes_the_top_drawn_last()
    {
        using var f = new DialogFixture();
        var game = f.MakeScreen<RecordingScreen>("Game");
        game.Show(false);
        f.RegisterFloat<RecordingFloatDialog>("Pause");
        var pause = UIDialog.Create<RecordingFloatDialog>(f.Canvas, "Pause")!;
        f.MakeScreen<RecordingScreen>("Other");

        pause.Show(true);

        Assert.Same(game, pause.floatParentDialog);
        Assert.Equal(new[] { pause }, game.GetFloatSonDialog());
        Assert.Same(pause, f.Root.mCurrentTopDialog);
        Assert.Equal(f.Canvas.ChildCount - 1, pause.Transform.GetSiblingIndex());
        Assert.Contains((LogLevel.Info, "UIControl.gUIControl.mCurrentTopDialog = " + game), f.Test.Log);
    }

    [Fact]
    public void A_float_over_a_float_nests_and_each_close_gives_the_top_back_to_the_dialog_beneath_at_once()
    {
        using var f = new DialogFixture();
        var game = f.MakeScreen<RecordingScreen>("Game");
        game.Show(false);
        var pause = f.ShowFloat("Pause", "0.1");
        var tip = f.ShowFloat("Tip", "0.1");

        Assert.Same(pause, tip.floatParentDialog);
        Assert.Equal(new[] { tip }, pause.GetFloatSonDialog());
        Assert.Equal(new[] { pause }, game.GetFloatSonDialog());
        Assert.Same(tip, f.Root.mCurrentTopDialog);

        tip.Close(true);
        Assert.Same(pause, f.Root.mCurrentTopDialog);
        Assert.Empty(pause.GetFloatSonDialog());
        Assert.True(tip.IsAlive());
        f.Test.Frames(6);
        Assert.False(tip.IsAlive());

        pause.Close(true);
        Assert.Same(game, f.Root.mCurrentTopDialog);
        Assert.Empty(game.GetFloatSonDialog());
    }

    [Fact]
    public void A_float_dialog_destroys_itself_on_close_without_showing_a_son_or_parent()
    {
        using var f = new DialogFixture();
        var home = f.MakeScreen<RecordingScreen>("Home", active: false);
        var game = f.MakeScreen<RecordingScreen>("Game");
        game.Show(false);
        var tip = f.ShowFloat("Tip");
        var son = f.MakeScreen<RecordingScreen>("Son", active: false);
        home.SetSonDialog(tip);
        tip.SetSonDialog(son);
        f.Events.Clear();
        tip.afterCloseCallback = () => f.Record("Tip after-close hook");

        tip.Close(false);

        Assert.Equal(new[] { "Game signs out Tip", "Game resumes", "Tip after-close hook", "Tip after-close" }, f.Events);
        Assert.False(tip.IsAlive());
        Assert.False(tip.IsShow());
        Assert.False(home.IsShow());
        Assert.False(son.IsShow());
    }

    [Fact]
    public void DoClose_does_nothing_while_a_float_dialog_floats_over_the_dialog()
    {
        using var f = new DialogFixture();
        var game = f.MakeScreen<RecordingScreen>("Game");
        game.Show(false);
        var pause = f.ShowFloat("Pause");

        game.DoClose();
        pause.DoClose();

        Assert.True(game.IsShow());
        Assert.False(pause.IsAlive());
        game.DoClose();
        Assert.False(game.IsShow());
    }

    [Fact]
    public void A_jump_from_a_float_dialog_without_float_parent_does_nothing()
    {
        using var f = new DialogFixture();
        var home = f.MakeScreen<RecordingScreen>("Home", active: false);
        var lone = f.ShowFloat("Lone", "0.1");
        lone.afterJumpToCallback = () => f.Record("after-jump hook");
        f.Test.Frames(7);
        f.Events.Clear();

        lone.JumpTo(home);
        f.Test.Frames(20);

        Assert.Null(lone.floatParentDialog);
        Assert.True(lone.IsShow());
        Assert.False(home.IsShow());
        Assert.Empty(f.Events);
        Assert.Same(lone, f.Root.mCurrentTopDialog);
    }

    [Fact]
    public void A_jump_closes_the_brothers_at_once_walking_from_the_last_and_animates_only_the_jumper()
    {
        using var f = new DialogFixture();
        var game = f.MakeScreen<RecordingScreen>("Game");
        var home = f.MakeScreen<RecordingScreen>("Home", active: false);
        game.Show(false);
        var first = f.ShowFloat("First", "0.1");
        f.Root.mCurrentTopDialog = game;
        var pause = f.ShowFloat("Pause", "0.1");
        f.Root.mCurrentTopDialog = game;
        var last = f.ShowFloat("Last", "0.1");
        f.Events.Clear();

        pause.JumpTo(home);

        Assert.Equal(new[]
        {
            "Last closes to jump", "Game signs out Last", "Last destroyed",
            "Pause closes to jump", "Pause plays backwards",
            "First closes to jump", "Game signs out First", "First destroyed",
        }, f.Events);
        Assert.Equal(new[] { pause }, game.GetFloatSonDialog());
        Assert.False(first.IsAlive());
        Assert.False(last.IsAlive());
        Assert.True(pause.IsAlive());
    }

    [Fact]
    public void ClearFloatSonDialog_logs_and_empties_the_list()
    {
        using var f = new DialogFixture();
        var game = f.MakeScreen<RecordingScreen>("Game");
        game.Show(false);
        f.ShowFloat("A");
        f.Root.mCurrentTopDialog = game;
        f.ShowFloat("B");

        game.ClearFloatSonDialog();

        Assert.Empty(game.GetFloatSonDialog());
        Assert.Contains((LogLevel.Info, "Clear!!!"), f.Test.Log);
    }

    public enum State { Active, Inactive, Destroyed }

    [Theory]
    [InlineData(State.Active, true)]
    [InlineData(State.Inactive, false)]
    [InlineData(State.Destroyed, false)]
    public void IsShow_and_GetDialogActiveSelf_follow_the_object(State state, bool expected)
    {
        using var f = new DialogFixture();
        var tip = f.ShowFloat("Tip");
        if (state == State.Inactive) tip.GameObject.SetActive(false);
        if (state == State.Destroyed) EngineObject.Destroy(tip.GameObject);

        Assert.Equal(expected, tip.IsShow());
        Assert.Equal(expected, tip.GetDialogActiveSelf());
    }
}
