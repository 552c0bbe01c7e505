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

    private static Button MakeButton(Transform parent, string name, Vector2 at, Vector2 size)
    {
        var go = new GameObject(name, rect: true, parent);
        go.RectTransform!.AnchoredPosition = at;
        go.RectTransform.SizeDelta = size;
        go.AddComponent<Image>();
        return go.AddComponent<Button>();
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

        var dialog = new GameObject("dialog", rect: true, canvas);
        dialog.RectTransform!.Stretch();
        dialog.AddComponent<Image>().Color = new Color(0, 0, 0, 0.5f);
        var ok = MakeButton(dialog.Transform, "ok", new Vector2(0, -300), new Vector2(200, 100));
        ok.OnClick.AddListener(() => clicks.Add("ok"));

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
        t.Input.Move(50, 50).Release();
        t.Frames(2);
        Assert.Equal(0, clicks);
        Assert.Equal(SelectionState.Normal, b.State);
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
        group.BlocksRaycasts = true;
        go.SetActive(false);
        t.Input.Tap(360, 640);
        t.Frames(2);

        Assert.Equal(new[] { true }, values);
    }
}
