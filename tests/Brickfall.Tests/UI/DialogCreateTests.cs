using System.Numerics;
using Brickfall.Runtime;
using Brickfall.UI;

namespace Brickfall.Tests.UI;

public class DialogCreateTests
{
    [Fact]
    public void Create_attaches_the_new_dialog_under_the_parent_at_zero_position_unit_scale_and_zero_size_delta_without_showing_it()
    {
        using var f = new DialogFixture();
        f.Test.Engine.Templates.Register("Prefabs/Tip", () =>
        {
            var go = new GameObject("Tip", rect: true);
            go.AddComponent<RecordingFloatDialog>();
            go.Transform.LocalScale = new Vector3(3f);
            go.Transform.LocalPosition = new Vector3(40f, -25f, 0f);
            go.RectTransform!.SizeDelta = new Vector2(100f, 200f);
            return go;
        });

        var tip = UIDialog.Create<RecordingFloatDialog>(f.Canvas, "Tip");

        Assert.NotNull(tip);
        Assert.Same(f.Canvas, tip.Transform.Parent);
        Assert.Equal(Vector3.Zero, tip.Transform.LocalPosition);
        Assert.Equal(Vector3.One, tip.Transform.LocalScale);
        Assert.Equal(Vector2.Zero, tip.GameObject.RectTransform!.SizeDelta);
        Assert.Null(f.Root.mCurrentTopDialog);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void An_empty_template_name_means_the_dialog_type_name(string? name)
    {
        using var f = new DialogFixture();
        f.RegisterFloat<RecordingFloatDialog>(nameof(RecordingFloatDialog));

        var dialog = UIDialog.Create<RecordingFloatDialog>(f.Canvas, name);

        Assert.NotNull(dialog);
        Assert.Equal(nameof(RecordingFloatDialog), dialog.Name);
    }

    [Fact]
    public void A_missing_template_logs_an_error_naming_the_path_and_gives_null()
    {
        using var f = new DialogFixture();

        var dialog = UIDialog.Create<RecordingFloatDialog>(f.Canvas, "UINothing");

        Assert.Null(dialog);
        Assert.Contains(f.Test.Log, l => l.Level == LogLevel.Error && l.Message.Contains("Prefabs/UINothing"));
    }

    [Fact]
    public void A_template_without_the_dialog_type_leaves_nothing_under_the_parent_and_logs_its_name()
    {
        using var f = new DialogFixture();
        f.RegisterFloat<RecordingFloatDialog>("UITipWrong");
        var before = f.Canvas.Children.Count;

        var dialog = UIDialog.Create<UIContinue>(f.Canvas, "UITipWrong");

        Assert.Null(dialog);
        Assert.Contains(f.Test.Log, l => l.Level == LogLevel.Error && l.Message.Contains("Prefabs/UITipWrong") && l.Message.Contains(nameof(UIContinue)));
        Assert.DoesNotContain(f.Canvas.Children, c => c.GameObject.Name == "UITipWrong" && c.GameObject.IsAlive());
        f.Test.Engine.RunFrames(1);
        Assert.Equal(before, f.Canvas.Children.Count);
    }
}
