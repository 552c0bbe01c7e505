/*
 * Covers the settings, statistics and consent stores, which follow one pattern: the first read of
 * Instance loads the record from its key, fills absent members with defaults and writes the result
 * back, and each setter then saves the whole record. Tests seed text before that first read and
 * compare the exact JSON afterwards. A restart of the scope stands for a new launch, so an
 * instance has to be fetched again after it.
 */
using System.Text.Json;
using Brickfall.Runtime;
using Brickfall.Save;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Save;

public sealed class StoresTests : IDisposable
{
    private readonly EngineTestScope _scope = new();

    public void Dispose() => _scope.Dispose();

    [Fact]
    public void FirstRunWritesTheThreeDefaultRecords()
    {
        // The reads are made for their effect: each one creates a store, which writes its default
        // record.
        _ = DataSetting.Instance;
        _ = DataStatistics.Instance;
        _ = DataGDPRConfirm.Instance;

        Assert.Equal("""{"sound":true,"music":true,"trajectory":true}""", PlayerPrefs.GetString("DataSettingSave"));
        Assert.Equal("""{"isRated":false,"playtimes":0,"wintimes":0}""", PlayerPrefs.GetString("DataStatistics"));
        Assert.Equal("""{"firstShow":true,"agree":true}""", PlayerPrefs.GetString("GDPRConfirm"));
    }

    [Fact]
    public void MusicOffSurvivesARestartAndSoundStaysOn()
    {
        DataSetting.Instance!.SetGameMusic(false);

        _scope.Restart();

        Assert.False(DataSetting.Instance!.GetGameMusic());
        Assert.True(DataSetting.Instance!.GetGameSound());
    }

    /// <summary>
    /// The rows mix on and off differently for the three switches, so a setter that wrote to
    /// another switch's member would show up in the text.
    /// </summary>
    [Theory]
    [InlineData(false, true, true, """{"sound":false,"music":true,"trajectory":true}""")]
    [InlineData(true, false, true, """{"sound":true,"music":false,"trajectory":true}""")]
    [InlineData(false, false, false, """{"sound":false,"music":false,"trajectory":false}""")]
    [InlineData(true, true, false, """{"sound":true,"music":true,"trajectory":false}""")]
    public void SettingsSettersSaveTheWholeRecord(bool sound, bool music, bool trajectory, string expected)
    {
        var settings = DataSetting.Instance!;

        settings.SetGameSound(sound);
        settings.SetGameMusic(music);
        settings.SetTrajectoryGuide(trajectory);

        Assert.Equal((sound, music, trajectory), (settings.GetGameSound(), settings.GetGameMusic(), settings.GetTrajectoryGuide()));
        Assert.Equal(expected, PlayerPrefs.GetString(DataSetting.SaveName));
    }

    [Fact]
    public void AStoredSettingsRecordIsUsedAsFoundAndMissingMembersDefault()
    {
        // Only music is stored; sound is absent and must read as true.
        PlayerPrefs.SetString(DataSetting.SaveName, """{"music":false}""");

        Assert.False(DataSetting.Instance!.GetGameMusic());
        Assert.True(DataSetting.Instance!.GetGameSound());
    }

    [Fact]
    public void ASettingsRecordFromBeforeTheAimGuideReadsWithTheGuideOn()
    {
        PlayerPrefs.SetString(DataSetting.SaveName, """{"sound":false,"music":false}""");

        var settings = DataSetting.Instance!;

        // The guide is absent from the seeded text and defaults to on, while the two stored false
        // values must not be reset along with it.
        Assert.True(settings.GetTrajectoryGuide());
        Assert.False(settings.GetGameSound());
        Assert.False(settings.GetGameMusic());
    }

    [Fact]
    public void StatisticsCountGamesAndSurviveARestart()
    {
        var stats = DataStatistics.Instance!;
        Assert.True(stats.IsFirstPlay());

        // Five starts and one win give playtimes 5 and wintimes 1. IsFirstPlay is true before the
        // first start and false after these.
        for (var n = 0; n < 5; n++) stats.StartBattle();
        stats.WinBattle();

        Assert.Equal("""{"isRated":false,"playtimes":5,"wintimes":1}""", PlayerPrefs.GetString(DataStatistics.keyData));
        _scope.Restart();
        // Fetched again because the earlier reference belongs to the engine that was shut down.
        stats = DataStatistics.Instance!;
        Assert.Equal((5, 1, false), (stats.playTimes, stats.winTimes, stats.isRated));
        Assert.False(stats.IsFirstPlay());
        // Still true with one win counted, and false once the second is added below, so it has to
        // be asked after WinBattle and not before.
        Assert.True(stats.IsFirstWin());

        stats.WinBattle();
        stats.SetRated();

        Assert.False(stats.IsFirstWin());
        Assert.Equal("""{"isRated":true,"playtimes":5,"wintimes":2}""", PlayerPrefs.GetString(DataStatistics.keyData));
    }

    [Fact]
    public void StoredConsentIsKeptAndWrittenBack()
    {
        // The agree member is left out, so the write-back must add it as true while keeping the
        // stored firstShow of false.
        PlayerPrefs.SetString(DataGDPRConfirm.GDPRConfirmName, """{"firstShow":false}""");

        var consent = DataGDPRConfirm.Instance!;

        Assert.False(consent.GetGDPRFirstShow());
        Assert.True(consent.GetGDPRAgreeState());
        Assert.Equal("""{"firstShow":false,"agree":true}""", PlayerPrefs.GetString(DataGDPRConfirm.GDPRConfirmName));

        // Both values are flipped, so the final text differs from the loaded one in each member.
        consent.SetGDPRAgreeState(false);
        consent.SetGDPRFirstShow(true);

        Assert.Equal("""{"firstShow":true,"agree":false}""", PlayerPrefs.GetString(DataGDPRConfirm.GDPRConfirmName));
    }

    [Theory]
    [InlineData(DataSetting.SaveName, """{"sound":true,"music":true,"trajectory":true}""")]
    [InlineData(DataStatistics.keyData, """{"isRated":false,"playtimes":0,"wintimes":0}""")]
    [InlineData(DataGDPRConfirm.GDPRConfirmName, """{"firstShow":true,"agree":true}""")]
    public void AnUnreadableRecordIsKeptAsideAndTheDefaultsContinue(string key, string defaults)
    {
        // Cut off inside a value, so the text is unreadable whichever store's key it sits under.
        PlayerPrefs.SetString(key, "{\"sound\":fals");

        // Reads just the store that owns the key, since that first read is what moves the broken
        // text aside and saves the defaults.
        switch (key)
        {
            case DataSetting.SaveName: Assert.True(DataSetting.Instance!.GetGameMusic()); break;
            case DataStatistics.keyData: Assert.Equal(0, DataStatistics.Instance!.playTimes); break;
            case DataGDPRConfirm.GDPRConfirmName: Assert.True(DataGDPRConfirm.Instance!.GetGDPRFirstShow()); break;
        }

        Assert.Equal(defaults, PlayerPrefs.GetString(key));
        Assert.Equal("{\"sound\":fals", PlayerPrefs.GetString(key + ".corrupt"));
        Assert.Contains(_scope.LogAt(LogLevel.Error), m => m.Contains("'" + key + "'", StringComparison.Ordinal));
    }

    [Fact]
    public void StatisticsLogTheReadersMessage()
    {
        // Valid JSON, but an array where the record needs an object, so reading fails on the shape
        // and not on the syntax.
        PlayerPrefs.SetString(DataStatistics.keyData, "[]");
        // Load throws but leaves the entry in place, so the store created next meets the same text
        // and should report the same message.
        var reason = Assert.ThrowsAny<JsonException>(() => GameSaveData.Instance!.Load<DataStatisticsSave>(DataStatistics.keyData));

        _ = DataStatistics.Instance;

        // Matches a whole log entry, so the prefix and the reader's message must both be exact.
        Assert.Contains("InitData exception = " + reason.Message, _scope.LogAt(LogLevel.Error));
    }
}
