using System.Text.Json.Nodes;
using Brickfall.Services.Analytics;
using Brickfall.Services.Settings;
using Brickfall.Tests.Services.Analytics;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Services.Settings;

/// <summary>The maker's settings in both stores: versions, history, removal, and what is refused.</summary>
[Collection(PostgresCollection.Name)]
public sealed class MakerSettingsTests(PostgresClusterHolder postgres)
{
    public static TheoryData<string> Engines => StoreUnderTest.Engines();

    [Theory]
    [MemberData(nameof(Engines))]
    public async Task Each_change_gets_the_next_version_and_a_history_row_with_who_before_and_after(string engine)
    {
        await using var s = await StoreUnderTest.OpenAsync(engine, postgres);
        var log = new List<string>();
        await using var settings = new MakerSettings((ISettingsStore)s.Store, log.Add);
        await settings.StartAsync(default);
        Assert.Equal(0, settings.Current.Version);

        var first = await settings.ChangeAsync("experiment", "button_colour", new JsonObject { ["arms"] = new JsonArray("red", "blue") }, "console session 0a1b2c3d", default);
        var second = await settings.ChangeAsync(SettingKinds.Parameter, "ad_build", JsonValue.Create("x"), "script with the maker's token", default);
        var unchanged = await settings.ChangeAsync(SettingKinds.Parameter, "ad_build", JsonValue.Create("x"), "anyone", default);
        var removed = await settings.ChangeAsync("experiment", "button_colour", null, "console session 0a1b2c3d", default);

        Assert.Equal([1L, 2L, 3L], new[] { first!.Version, second!.Version, removed!.Version });
        Assert.Null(unchanged);
        Assert.Equal(3, settings.Current.Version);
        Assert.Equal("\"x\"", settings.Current.Get(SettingKinds.Parameter, "ad_build"));
        Assert.Empty(settings.Current.Of("experiment"));

        var history = await settings.HistoryAsync(null, 10, default);
        Assert.Equal([3L, 2L, 1L], history.Select(c => c.Version));
        Assert.Equal(("console session 0a1b2c3d", """{"arms":["red","blue"]}""", (string?)null), (history[0].Who, history[0].Before, history[0].After));
        Assert.Equal((null, """{"arms":["red","blue"]}"""), (history[2].Before, history[2].After));
        Assert.InRange(history[0].At, DateTimeOffset.UtcNow.AddMinutes(-1), DateTimeOffset.UtcNow.AddMinutes(1));
        Assert.Equal([2L], (await settings.HistoryAsync(SettingKinds.Parameter, 10, default)).Select(c => c.Version));
    }

    [Theory]
    [InlineData("Upper", "key")]
    [InlineData("", "key")]
    [InlineData("kind", "")]
    [InlineData("kind", "line\nbreak")]
    public async Task A_kind_or_key_out_of_bounds_is_refused_and_nothing_is_stored(string kind, string key)
    {
        await using var store = await DuckDbAnalyticsStore.OpenAsync(null);
        await using var settings = new MakerSettings(store, _ => { });
        await settings.StartAsync(default);

        await Assert.ThrowsAsync<ArgumentException>(() => settings.ChangeAsync(kind, key, JsonValue.Create(1), "test", default));
        await Assert.ThrowsAsync<ArgumentException>(() => settings.ChangeAsync("kind", "key", JsonValue.Create(new string('x', MakerSettings.MaxValueLength)), "test", default));
        Assert.Equal(0, await store.SettingsVersionAsync(default));
    }

    [Fact]
    public async Task A_store_that_does_not_answer_leaves_the_defaults_and_refuses_changes()
    {
        var log = new List<string>();
        await using var settings = new MakerSettings(new UnavailableStore("test: down"), log.Add);
        await settings.StartAsync(default);

        Assert.Same(SettingsSnapshot.Empty, settings.Current);
        await Assert.ThrowsAsync<StoreUnavailableException>(() => settings.ChangeAsync("kind", "key", JsonValue.Create(1), "test", default));
        Assert.Contains(log, l => l.StartsWith("settings: the store does not answer, keeping version 0", StringComparison.Ordinal));
    }
}
