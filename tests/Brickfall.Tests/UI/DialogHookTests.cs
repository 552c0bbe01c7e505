using Brickfall.Save;
using Brickfall.UI;

namespace Brickfall.Tests.UI;

public class DialogHookTests
{
    public enum Hook { BeforeShow, AfterShow, AfterClose, AfterJumpTo }

    private static void Set(UIDialog d, Hook hook, Callback a)
    {
        switch (hook)
        {
            case Hook.BeforeShow: d.beforeShowCallback = a; break;
            case Hook.AfterShow: d.afterShowCallback = a; break;
            case Hook.AfterClose: d.afterCloseCallback = a; break;
            case Hook.AfterJumpTo: d.afterJumpToCallback = a; break;
        }
    }

    private static Callback? Get(UIDialog d, Hook hook) => hook switch
    {
        Hook.BeforeShow => d.beforeShowCallback,
        Hook.AfterShow => d.afterShowCallback,
        Hook.AfterClose => d.afterCloseCallback,
        _ => d.afterJumpToCallback,
    };

    /// <summary>Shows the screen and then closes it, normally or by a jump to the other screen, and lets the chains finish.</summary>
    private static void Cycle(DialogFixture f, UIDialog screen, UIDialog other, Hook hook)
    {
        screen.Show(true);
        f.Test.Frames(10);
        if (hook == Hook.AfterJumpTo) screen.JumpTo(other);
        else screen.Close(true);
        f.Test.Frames(10);
    }

    [Theory]
    [InlineData(Hook.BeforeShow)]
    [InlineData(Hook.AfterShow)]
    [InlineData(Hook.AfterClose)]
    [InlineData(Hook.AfterJumpTo)]
    public void A_one_shot_hook_runs_once_per_setting_and_is_cleared(Hook hook)
    {
        using var f = new DialogFixture();
        var screen = f.MakeScreen<RecordingScreen>("S", "0.1", active: false);
        var other = f.MakeScreen<RecordingScreen>("O", active: false);
        var runs = 0;
        Set(screen, hook, () => runs++);

        Cycle(f, screen, other, hook);
        Assert.Equal(1, runs);
        Assert.Null(Get(screen, hook));

        Cycle(f, screen, other, hook);
        Assert.Equal(1, runs);
    }

    [Theory]
    [InlineData(Hook.AfterShow)]
    [InlineData(Hook.AfterClose)]
    public void A_hook_that_sets_itself_again_runs_on_the_next_cycle_too(Hook hook)
    {
        using var f = new DialogFixture();
        var screen = f.MakeScreen<RecordingScreen>("S", "0.1", active: false);
        var other = f.MakeScreen<RecordingScreen>("O", active: false);
        var runs = 0;
        void Rearm() { runs++; Set(screen, hook, Rearm); }
        Set(screen, hook, Rearm);

        Cycle(f, screen, other, hook);
        Cycle(f, screen, other, hook);

        Assert.Equal(2, runs);
    }

    [Fact]
    public void A_normal_close_does_not_run_the_after_jump_hook_and_a_jump_does_not_run_the_after_close_hook()
    {
        using var f = new DialogFixture();
        var screen = f.MakeScreen<RecordingScreen>("S");
        var target = f.MakeScreen<RecordingScreen>("T", active: false);
        screen.afterCloseCallback = () => f.Record("after-close hook");
        screen.afterJumpToCallback = () => f.Record("after-jump hook");

        screen.JumpTo(target);
        Assert.Contains("after-jump hook", f.Events);
        Assert.DoesNotContain("after-close hook", f.Events);

        f.Events.Clear();
        screen.Show(false);
        screen.Close(false);
        Assert.Contains("after-close hook", f.Events);
        Assert.DoesNotContain("after-jump hook", f.Events);
    }
}
