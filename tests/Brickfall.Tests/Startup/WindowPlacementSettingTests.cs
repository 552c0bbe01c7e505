/*
 * Tests how the window placement is kept under one key of the settings file beside the player's
 * other settings. Each test gets its own run and data folder, writes the file as raw text where it
 * needs one, and goes through WindowPlacementSetting.Save and Load. Warnings are collected from
 * the game log, since bad input must be reported there and not thrown.
 */
using Brickfall.Platform;
using Brickfall.Runtime;
using Brickfall.Startup;
using Brickfall.Tests.Runtime.Storage;
using Brickfall.Tests.Support;
using Brickfall.Window;

namespace Brickfall.Tests.Startup;

public sealed class WindowPlacementSettingTests : IDisposable
{
    private readonly TestRun _run = new("WindowPlacementSettingTests");
    private readonly TempDirectory _data = new();
    private readonly List<string> _warnings = [];

    public WindowPlacementSettingTests()
    {
        Application.PersistentDataPath = _data.Path;
        // Must follow the path change, so that the settings are read from this test's folder and
        // not kept from an earlier one.
        SettingsFile.Reload();
        Debug.MessageLogged += OnLog;
    }

    /// <summary>
    /// Goes back in order: stop listening, restore the path, reload the settings from it, and only
    /// then delete the folder and end the run.
    /// </summary>
    public void Dispose()
    {
        Debug.MessageLogged -= OnLog;
        Application.PersistentDataPath = Application.DefaultDataPath();
        SettingsFile.Reload();
        _data.Dispose();
        _run.Dispose();
    }

    private void OnLog(LogLevel level, string message)
    {
        if (level == LogLevel.Warning) _warnings.Add(message);
    }

    private string SettingsPath => Path.Combine(_data.Path, SettingsFile.FileName);

    [Fact]
    public void A_saved_placement_comes_back_at_the_next_start_and_the_other_settings_stay()
    {
        File.WriteAllText(SettingsPath, """{ "services": "off", "share_url": "https://example.invalid/x?a=1&b=2", "volume": 3 }""");
        // A negative x is a valid place, and its sign takes the place of the plus: the saved text
        // is 600x1000-1500+80.
        var placement = new WindowPlacement(new WindowRect(-1500, 80, 600, 1000), true);

        WindowPlacementSetting.Save(placement);
        // Drops what Save left in memory, so Load has to read the file.
        SettingsFile.Reload();

        Assert.Equal(placement, WindowPlacementSetting.Load());
        Assert.Equal("off", SettingsFile.Get("services"));
        Assert.Equal("https://example.invalid/x?a=1&b=2", SettingsFile.Get("share_url"));
        Assert.Contains("\"volume\": 3", File.ReadAllText(SettingsPath));
        Assert.Contains("600x1000-1500+80 fullscreen", File.ReadAllText(SettingsPath));
        Assert.False(File.Exists(SettingsPath + AtomicFile.TemporarySuffix));
    }

    [Fact]
    public void Without_a_settings_file_there_is_no_placement_and_saving_creates_the_file()
    {
        Assert.Null(WindowPlacementSetting.Load());

        WindowPlacementSetting.Save(new WindowPlacement(new WindowRect(1, 2, 400, 700), false));

        Assert.Equal("400x700+1+2", SettingsFile.Get(WindowPlacementSetting.Key));
        Assert.Empty(_warnings);
    }

    /// <summary>
    /// Three kinds of damage: text in the wrong form, a well-formed size of zero, and JSON that is
    /// not a string. The entries carry their own quotes because they go into the file unchanged.
    /// </summary>
    [Theory]
    [InlineData("\"540 by 960\"")]
    [InlineData("\"0x0+0+0\"")]
    [InlineData("{ \"width\": 540 }")]
    public void A_damaged_window_entry_falls_back_to_the_default_with_one_warning(string entry)
    {
        File.WriteAllText(SettingsPath, $$"""{ "window": {{entry}} }""");

        Assert.Null(WindowPlacementSetting.Load());

        Assert.Single(_warnings);
        Assert.Contains("window", _warnings[0]);
    }

    [Fact]
    public void A_settings_file_that_is_not_json_is_left_for_the_player_to_mend()
    {
        const string broken = "{ \"services\": \"off\", ";
        File.WriteAllText(SettingsPath, broken);

        WindowPlacementSetting.Save(new WindowPlacement(new WindowRect(1, 2, 400, 700), false));

        // Saving over text that cannot be parsed would lose the player's other settings, so Save
        // must leave every character alone and warn.
        Assert.Equal(broken, File.ReadAllText(SettingsPath));
        Assert.NotEmpty(_warnings);
    }
}
