/*
 * Exercises the consent dialog on a TipsFixture: when it counts as shown, how its two buttons
 * store the answer, and how its text scrolls by drag and wheel. Each test opens it with
 * Root.ShowGDPRDialog and normally settles before acting, because scrolling is off until the show
 * animations end. The answer and the first-show flag live in DataGDPRConfirm.
 */
using System.Numerics;
using Brickfall.Runtime;
using Brickfall.Save;
using Brickfall.UI;

namespace Brickfall.Tests.UI.Tips;

public class ConsentDialogTests
{
    [Fact]
    public void The_dialog_counts_as_shown_and_scrolls_only_once_its_show_animations_have_finished()
    {
        using var f = new TipsFixture();
        var consent = DataGDPRConfirm.Instance!;

        f.Root.ShowGDPRDialog();
        // Six frames fall short of the animations' end, so the first-show flag is still set and
        // the scroll view still disabled.
        f.Frames(6);

        var dialog = f.Root.uiGdprDialog!;
        Assert.True(consent.GetGDPRFirstShow());
        Assert.False(dialog.mScrollRect!.Enabled);

        f.Settle();

        Assert.False(consent.GetGDPRFirstShow());
        Assert.True(dialog.mScrollRect.Enabled);
    }

    [Fact]
    public void The_back_key_does_not_close_it()
    {
        using var f = new TipsFixture();
        f.Root.ShowGDPRDialog();
        f.Settle();

        f.BackKey();

        Assert.True(f.Root.uiGdprDialog!.IsShow());
    }

    [Theory]
    [InlineData("AgreeBtn", true)]
    [InlineData("DisagreeBtn", false)]
    public void Each_button_stores_its_answer_and_closes(string button, bool agree)
    {
        using var f = new TipsFixture();
        // Stores the opposite answer first, so the check below passes only if the button really
        // wrote its own.
        DataGDPRConfirm.Instance!.SetGDPRAgreeState(!agree);
        f.Root.ShowGDPRDialog();
        f.Settle();
        var dialog = f.Root.uiGdprDialog!;

        f.Tap(dialog, button);

        Assert.Equal(agree, DataGDPRConfirm.Instance.GetGDPRAgreeState());
        Assert.False(dialog.IsAlive());
    }

    [Fact]
    public void Dragging_the_text_up_scrolls_it_and_only_lines_wholly_inside_the_view_show()
    {
        using var f = new TipsFixture();
        f.Root.ShowGDPRDialog();
        f.Settle();
        var dialog = f.Root.uiGdprDialog!;
        var content = dialog.mScrollRect!.Content!;
        var lines = content.Children;
        // At rest the first line shows and the last does not, so the text is longer than the view
        // and there is something to scroll.
        Assert.True(lines[0].GameObject.ActiveSelf);
        Assert.False(lines[^1].GameObject.ActiveSelf);

        var view = Camera.Main!.WorldToScreenPoint(dialog.mScrollRect.Transform.Position);
        // Drags 600 pixels upwards, from 200 below the view's centre to 400 above it. The moves
        // take eight frames; the twelve run next let the whole gesture play out.
        f.Input.Drag(new Vector2(view.X, view.Y - 200), new Vector2(view.X, view.Y + 400), moveFrames: 8);
        f.Frames(12);

        // Scrolling down raises the content, so a larger Y means lower lines are in view.
        Assert.True(content.AnchoredPosition.Y > 0);
        Assert.False(lines[0].GameObject.ActiveSelf);
        Assert.True(lines[^1].GameObject.ActiveSelf);
        Assert.True(dialog.IsShow());
    }

    [Fact]
    public void The_mouse_wheel_over_the_text_scrolls_it_down_and_back_up_within_its_ends()
    {
        using var f = new TipsFixture();
        f.Root.ShowGDPRDialog();
        f.Settle();
        var dialog = f.Root.uiGdprDialog!;
        var content = dialog.mScrollRect!.Content!;
        var view = Camera.Main!.WorldToScreenPoint(dialog.mScrollRect.Transform.Position);
        // The pointer has to be over the text before the wheel turns.
        f.Input.Move(view.X, view.Y);

        f.Input.Wheel(-1);
        f.Frames(2);
        var afterOneNotch = content.AnchoredPosition.Y;
        Assert.True(afterOneNotch > 0, "a notch towards the user shows lower lines");

        // Forty notches are plenty to reach the end of the text; the frames run afterwards leave
        // time for all of them to be handled.
        for (var i = 0; i < 40; i++) f.Input.Wheel(-1);
        f.Frames(42);
        Assert.True(content.Children[^1].GameObject.ActiveSelf, "the last line can be reached");
        var bottom = content.AnchoredPosition.Y;

        f.Input.Wheel(1);
        f.Frames(2);
        Assert.True(content.AnchoredPosition.Y < bottom);

        for (var i = 0; i < 40; i++) f.Input.Wheel(1);
        f.Frames(42);
        // Y = 0 is the top of the text, compared to three decimals.
        Assert.Equal(0, content.AnchoredPosition.Y, 3);
        Assert.True(dialog.IsShow());
    }
}
