using System.Collections;
using System.Numerics;
using Brickfall.Runtime;
using Brickfall.UI;

namespace Brickfall.Tests.UI;

public class DialogChainTests
{
    // At 60 frames per second: 0.1 s is 6 frames, 0.25 s is 15 frames.
    [Theory]
    [InlineData("0.1 0.2", 18)]
    [InlineData("- 0.25 - 0.5 -", 45)]
    [InlineData("0.5", 30)]
    [InlineData("0 0.1", 7)]
    public void Show_plays_the_entries_one_after_another_and_ends_after_the_sum_of_their_durations(string chain, int frames)
    {
        using var f = new DialogFixture();
        var screen = f.MakeScreen<RecordingScreen>("S", chain, active: false);
        f.Events.Clear();
        var start = f.FrameCount;
        screen.beforeShowCallback = () => f.Record($"before hook at {f.FrameCount - start}");
        screen.afterShowCallback = () => f.Record($"after hook at {f.FrameCount - start}");

        screen.Show(true);
        Assert.Equal(new[] { "S shows", "before hook at 0" }, f.Events);

        f.Test.Frames(frames - 1);
        Assert.Equal(new[] { "S shows", "before hook at 0", "S before-show" }, f.Events);

        f.Test.Frame();
        Assert.Equal(new[] { "S shows", "before hook at 0", "S before-show", $"after hook at {frames}", "S after-show" }, f.Events);
        Assert.All(screen.anims!.Where(a => a is not null), a => Assert.Equal(new Vector3(2f), a!.Transform.LocalScale));
    }

    [Theory]
    [InlineData("0.1 0.2", 18)]
    [InlineData("- 0.25 - 0.5 -", 45)]
    [InlineData("0.5 - -", 30)]
    public void Close_plays_the_entries_backwards_last_first_and_ends_after_the_sum_of_their_durations(string chain, int frames)
    {
        using var f = new DialogFixture();
        var screen = f.MakeScreen<RecordingScreen>("S", chain, active: false);
        screen.Show(true);
        f.Test.Frames(frames + 1);
        f.Events.Clear();
        var start = f.FrameCount;
        screen.afterCloseCallback = () => f.Record($"after-close hook at {f.FrameCount - start}");

        screen.Close(true);
        f.Test.Frames(frames - 1);
        Assert.True(screen.IsShow());
        Assert.Empty(f.Events);

        f.Test.Frame();
        Assert.Equal(new[] { $"after-close hook at {frames}", "S after-close", "S deactivated" }, f.Events);
        Assert.False(screen.IsShow());
        Assert.All(screen.anims!.Where(a => a is not null), a => Assert.Equal(Vector3.Zero, a!.Transform.LocalScale));
    }

    [Fact]
    public void Each_animation_starts_only_when_the_one_before_has_run_its_full_length_loops_and_delay_included()
    {
        using var f = new DialogFixture();
        var screen = f.MakeScreen<RecordingScreen>("S", "0.1 0.1", active: false);
        var first = screen.anims![0]!;
        var second = screen.anims[1]!;
        first.Loops = 2;
        first.Delay = 0.1f;

        screen.Show(true);
        f.Test.Frames(17);
        Assert.False(second.Tween.IsPlaying);
        f.Test.Frame();
        Assert.True(second.Tween.IsPlaying);

        screen.Close(true);
        Assert.True(second.Tween.IsBackwards);
        f.Test.Frames(6);
        Assert.True(first.Tween.IsPlaying && first.Tween.IsBackwards);
    }

    public static TheoryData<string, bool> Immediate => new()
    {
        { "", true },
        { "- -", true },
        { "0.25 0.25", false },
    };

    [Theory]
    [MemberData(nameof(Immediate))]
    public void Without_animations_or_playAnim_both_show_hooks_run_inside_Show_and_both_overrides_at_the_end_of_that_frame(string chain, bool playAnim)
    {
        using var f = new DialogFixture();
        var screen = f.MakeScreen<RecordingScreen>("S", chain, active: false);
        f.Events.Clear();
        screen.beforeShowCallback = () => f.Record("before hook");
        screen.afterShowCallback = () => f.Record("after hook");
        IEnumerator ShowDuringTheNextFrame()
        {
            yield return null;
            screen.Show(playAnim);
            f.Record("Show returned");
        }
        f.Root.StartCoroutine(ShowDuringTheNextFrame());

        f.Test.Frame();

        Assert.Equal(new[] { "S shows", "before hook", "after hook", "Show returned", "S before-show", "S after-show" }, f.Events);
        Assert.All(screen.anims!.Where(a => a is not null), a => Assert.False(a!.Tween.IsPlaying));
    }

    [Fact]
    public void A_null_anims_array_shows_at_once()
    {
        using var f = new DialogFixture();
        var screen = f.MakeScreen<RecordingScreen>("S", active: false);
        screen.anims = null;
        var ran = false;
        screen.afterShowCallback = () => ran = true;

        screen.Show(true);

        Assert.True(ran);
        Assert.True(screen.IsShow());
    }

    [Theory]
    [MemberData(nameof(Immediate))]
    public void Without_animations_or_playAnim_Close_finishes_inside_the_call(string chain, bool playAnim)
    {
        using var f = new DialogFixture();
        var screen = f.MakeScreen<RecordingScreen>("S", chain);
        f.Events.Clear();
        screen.afterCloseCallback = () => f.Record("after-close hook");

        screen.Close(playAnim);

        Assert.Equal(new[] { "after-close hook", "S after-close", "S deactivated" }, f.Events);
        Assert.False(screen.GetDialogActiveSelf());
    }

    [Fact]
    public void Show_activates_the_object_and_makes_the_dialog_the_current_top_dialog()
    {
        using var f = new DialogFixture();
        var screen = f.MakeScreen<RecordingScreen>("S", "0.1", active: false);

        screen.Show(true);

        Assert.True(screen.IsShow());
        Assert.Same(screen, f.Root.mCurrentTopDialog);
    }
}
