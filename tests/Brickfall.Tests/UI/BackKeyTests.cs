using Brickfall.Runtime;

namespace Brickfall.Tests.UI;

public class BackKeyTests
{
    [Theory]
    [InlineData(AppPlatform.Phone, false)]
    [InlineData(AppPlatform.Desktop, true)]
    public void The_back_key_closes_a_dialog_only_on_the_phone(AppPlatform platform, bool stillShown)
    {
        using var f = new DialogFixture();
        Application.Platform = platform;
        var home = f.MakeScreen<RecordingScreen>("Home");
        home.Show(false);
        f.Test.Frame();

        f.Test.Input.KeyDown(Key.Escape);
        f.Test.Frame();

        Assert.Equal(stillShown, home.IsShow());
    }

    [Fact]
    public void A_subclass_replaces_the_per_frame_back_key_handler()
    {
        using var f = new DialogFixture();
        var game = f.MakeScreen<BackKeyPausingScreen>("Game");
        game.Show(false);
        f.Test.Frame();

        f.Test.Input.KeyDown(Key.Escape);
        f.Test.Frame();

        Assert.True(game.IsShow());
        Assert.Equal(1, game.BackKeyPresses);
    }

    [Theory]
    [InlineData(AppPlatform.Desktop, Key.Escape)]
    [InlineData(AppPlatform.Desktop, Key.PadB)]
    [InlineData(AppPlatform.Phone, Key.Escape)]
    public void Escape_closes_the_top_float_dialog_in_either_profile_and_leaves_the_one_beneath(AppPlatform platform, Key key)
    {
        using var f = new DialogFixture();
        Application.Platform = platform;
        var game = f.MakeScreen<RecordingScreen>("Game");
        game.Show(false);
        var pause = f.ShowFloat("Pause");
        var tip = f.ShowFloat("Tip");
        f.Test.Frame();

        f.Test.Input.KeyDown(key);
        f.Test.Frames(3);

        Assert.False(tip.IsAlive());
        Assert.True(pause.IsAlive());
        Assert.True(game.IsShow());
    }
}
