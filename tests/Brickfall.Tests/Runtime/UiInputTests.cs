/*
 * Checks which widget the pointer reaches and what a press, tap or release does to it. The helpers
 * build a camera, a canvas and widgets; each test then queues pointer input and runs frames, since
 * input takes effect only as frames pass. The point (360, 640) is the middle of the screen, where
 * widgets without an offset lie. Hits go to the graphic drawn last, unless it is hidden or set to
 * let them through.
 */
using System.Numerics;
using Brickfall.Runtime;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Runtime;

public class UiInputTests
{
    private static RectTransform Canvas()
    {
        new GameObject("camera").AddComponent<Camera>();
        var canvas = new GameObject("canvas", rect: true);
        canvas.AddComponent<Canvas>();
        return canvas.RectTransform!;
    }

    /// <summary>
    /// The Image gives the button an area that can be hit. The position is measured from the
    /// parent's middle, as the anchors are left alone.
    /// </summary>
    private static Button MakeButton(Transform parent, string name, Vector2 at, Vector2 size)
    {
        var go = new GameObject(name, rect: true, parent);
        go.RectTransform!.AnchoredPosition = at;
        go.RectTransform.SizeDelta = size;
        go.AddComponent<Image>();
        return go.AddComponent<Button>();
    }

    private static Image Panel(Transform parent, string name, Vector2 size)
    {
        var go = new GameObject(name, rect: true, parent);
        go.RectTransform!.SizeDelta = size;
        return go.AddComponent<Image>();
    }

    /// <summary>Overlapping panels at mid-screen: the one drawn last is hit, whatever part of the tree it sits in.</summary>
    [Theory]
    [InlineData("plain", "child")]
    [InlineData("later sibling", "sibling")]
    [InlineData("later root", "second root")]
    [InlineData("sibling takes no hits", "child")]
    [InlineData("group lets hits through", "child")]
    [InlineData("child hidden", "parent")]
    [InlineData("child takes no hits", "parent")]
    public void The_graphic_drawn_last_under_the_pointer_is_the_one_hit(string setup, string expected)
    {
        using var t = new TestEngine();
        var canvas = Canvas();
        var parent = Panel(canvas, "parent", new Vector2(400, 400));
        var child = Panel(parent.Transform, "child", new Vector2(200, 200));
        // The sibling is added to the canvas after parent, so it is drawn over parent and over
        // parent's child as well, though the child is deeper in the tree.
        if (setup is "later sibling" or "sibling takes no hits" or "group lets hits through")
        {
            var sibling = Panel(canvas, "sibling", new Vector2(300, 300));
            if (setup == "sibling takes no hits") sibling.RaycastTarget = false;
            // The group switches off hits for its object while the Image itself still accepts
            // them.
            if (setup == "group lets hits through") sibling.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        }

        if (setup == "later root")
        {
            var second = new GameObject("second root canvas", rect: true);
            second.AddComponent<Canvas>();
            // The smallest panel of all, but in a root made later, so drawn on top.
            Panel(second.Transform, "second root", new Vector2(100, 100));
        }

        if (setup == "child hidden") child.GameObject.SetActive(false);
        if (setup == "child takes no hits") child.RaycastTarget = false;

        // Moving is enough; the hit is found without a press.
        t.Input.Move(360, 640);
        t.Frames(2);
        Assert.Equal(expected, t.Engine.Ui.TopmostHit?.GameObject.Name);
    }

    [Fact]
    public void A_tap_clicks_only_the_topmost_widget_and_a_dialog_background_blocks_what_lies_beneath()
    {
        using var t = new TestEngine();
        var canvas = Canvas();
        var clicks = new List<string>();
        var under = MakeButton(canvas, "under", Vector2.Zero, new Vector2(200, 100));
        under.OnClick.AddListener(() => clicks.Add("under"));

        t.Input.Tap(360, 640);
        t.Frames(2);
        Assert.Equal(new[] { "under" }, clicks);

        // Added last and stretched over the canvas, the dialog's half-clear Image covers the first
        // button and takes its hits.
        var dialog = new GameObject("dialog", rect: true, canvas);
        dialog.RectTransform!.Stretch();
        dialog.AddComponent<Image>().Color = new Color(0, 0, 0, 0.5f);
        var ok = MakeButton(dialog.Transform, "ok", new Vector2(0, -300), new Vector2(200, 100));
        ok.OnClick.AddListener(() => clicks.Add("ok"));

        // The first tap lands on the background above the first button and must add nothing. The
        // second hits ok: pointer y grows upwards, so 300 below the middle is 640 - 300 = 340.
        t.Input.Tap(360, 640).Tap(360, 340);
        t.Frames(4);
        Assert.Equal(new[] { "under", "ok" }, clicks);
    }

    [Fact]
    public void Releasing_away_from_the_pressed_widget_is_no_click_and_the_press_shows_on_the_widget()
    {
        using var t = new TestEngine();
        var canvas = Canvas();
        var b = MakeButton(canvas, "b", Vector2.Zero, new Vector2(200, 100));
        var clicks = 0;
        b.OnClick.AddListener(() => clicks++);

        t.Input.Press(360, 640);
        t.Frame();
        Assert.Equal(SelectionState.Pressed, b.State);
        Assert.True(b.Transform.LocalScale.X < 1);
        // The button covers x 260 to 460 and y 590 to 690, so (50, 50) is well outside when the
        // pointer is let go.
        t.Input.Move(50, 50).Release();
        t.Frames(2);
        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Normal, b.State);
        // The press only shrinks the button for a time; the scale must come back to exactly 1.
        Assert.Equal(1f, b.Transform.LocalScale.X);
    }

    [Fact]
    public void A_toggle_flips_and_reports_its_value_and_hidden_widgets_take_no_hits()
    {
        using var t = new TestEngine();
        var canvas = Canvas();
        var go = new GameObject("t", rect: true, canvas);
        go.RectTransform!.SizeDelta = new Vector2(100, 100);
        go.AddComponent<Image>();
        var toggle = go.AddComponent<Toggle>();
        var values = new List<bool>();
        toggle.OnValueChanged.AddListener(values.Add);

        t.Input.Tap(360, 640);
        t.Frames(2);
        var group = go.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        t.Input.Tap(360, 640);
        t.Frames(2);
        // Hits are let in again, so only the inactive object can explain why the third tap does
        // nothing.
        group.BlocksRaycasts = true;
        go.SetActive(false);
        t.Input.Tap(360, 640);
        t.Frames(2);

        // One entry means only the first tap arrived; a second flip would have added false.
        Assert.Equal(new[] { true }, values);
    }
}
