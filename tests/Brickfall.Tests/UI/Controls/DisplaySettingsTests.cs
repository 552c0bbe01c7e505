using System.Text.Json;
using Brickfall.Gameplay;
using Brickfall.Platform;
using Brickfall.Runtime;
using Brickfall.Tests.Support;
using Brickfall.UI;

namespace Brickfall.Tests.UI.Controls;

public class DisplaySettingsTests
{
    private static UIDisplayOptions OpenFromOptions(GameFixture g)
    {
        g.Ui.ShowOption();
        g.Settle();
        g.TapAndSettle(g.Ui.uiOption!, "Display");
        Assert.True(g.Ui.uiDisplayOptions.IsAlive());
        return g.Ui.uiDisplayOptions!;
    }

    private static Dictionary<string, string> SettingsOnDisk() =>
        JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(SettingsFile.Path))!;

    [Fact]
    public void Each_choice_is_saved_in_the_settings_file_and_a_new_start_reads_and_applies_it()
    {
        using var g = new GameFixture(startAtHome: true);
        SettingsFile.Set("services", "off");
        var dialog = OpenFromOptions(g);
        Assert.Equal(DisplaySettings.Default, dialog.Settings);
        Assert.Equal("Window size: 540 × 960", dialog.mWindowSizeLabel!.Content);

        g.Tap(dialog, "WindowSize");
        g.Tap(dialog, "Vsync");
        g.Tap(dialog, "FrameCap");
        g.Tap(dialog, "FrameCap");
        g.Tap(dialog, "TextSize");
        g.Tap(dialog, "Bricks");

        var expected = new DisplaySettings(WindowSizePreset.All[2], true, 0, 115, true);
        Assert.Equal(expected, dialog.Settings);
        Assert.Equal("Window size: 720 × 1280", dialog.mWindowSizeLabel.Content);
        Assert.Equal("Frame cap: None", dialog.mFrameCapLabel!.Content);
        Assert.Equal("Bricks: Colour-blind safe", dialog.mBricksLabel!.Content);
        var disk = SettingsOnDisk();
        Assert.Equal("720x1280", disk[DisplaySettings.WindowSizeKey]);
        Assert.Equal("on", disk[DisplaySettings.VsyncKey]);
        Assert.Equal("0", disk[DisplaySettings.FrameCapKey]);
        Assert.Equal("115", disk[DisplaySettings.TextSizeKey]);
        Assert.Equal("colour-blind-safe", disk[DisplaySettings.BricksKey]);
        // The rest of the file stays.
        Assert.Equal("off", disk["services"]);
        Assert.Equal(1.15f, Text.SizeScale, 3);

        g.Relaunch();
        SettingsFile.Reload();
        Assert.Equal(expected, DisplaySettings.Load());
        Assert.Equal(1.15f, Text.SizeScale, 3);
        Assert.True(BrickPalette.ColourBlindSafe);
        g.Ui.uiHome!.ShowGame();
        g.WaitUntilResting();
        var brick = g.Board.mBrickList.SelectMany(r => r).First(b => b.IsAlive())!;
        Assert.Contains(brick.mFace!.Color, brick.mIsDouble ? BrickPalette.SafeDouble : BrickPalette.SafeOrdinary);
    }

    [Theory]
    [InlineData("display_frame_cap", "45")]
    [InlineData("display_text_size", "big")]
    [InlineData("display_window_size", "1x1")]
    [InlineData("display_vsync", "maybe")]
    public void A_damaged_entry_takes_its_default_with_a_warning(string key, string value)
    {
        using var g = new GameFixture(startAtHome: true);
        SettingsFile.Set(key, value);

        Assert.Equal(DisplaySettings.Default, DisplaySettings.Load());
        Assert.Contains(g.Scope.Test.Log, l => l.Message.Contains($"\"{key}\"") && l.Message.Contains(value));
    }

    [Fact]
    public void The_palette_switch_recolours_the_bricks_on_the_board_at_once()
    {
        using var g = new GameFixture();
        g.RunFor(1);
        var brick = g.Board.mBrickList.SelectMany(r => r).First(b => b.IsAlive())!;
        var standard = brick.mFace!.Color;
        g.Ui.ShowDisplayOptions();
        g.Settle();
        g.Tap(g.Ui.uiDisplayOptions!, "Bricks");

        Assert.NotEqual(standard, brick.mFace.Color);
        Assert.Contains(brick.mFace.Color, brick.mIsDouble ? BrickPalette.SafeDouble : BrickPalette.SafeOrdinary);
    }
}
