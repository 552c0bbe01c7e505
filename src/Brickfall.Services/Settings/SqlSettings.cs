using System.Globalization;
using Brickfall.Services.Analytics;

namespace Brickfall.Services.Settings;

/// <summary>The settings statements as both database stores run them, each inside a transaction of its own.</summary>
internal static class SqlSettings
{
    public static async Task<SettingsSnapshot> ReadAsync(Func<string, IReadOnlyList<object?>, Task<IReadOnlyList<object?[]>>> query, CancellationToken ct)
    {
        // The version first: rows newer than it are read again at the next version, never missed.
        var version = Cell(await query(SettingsSql.Version, []));
        var rows = await query(SettingsSql.All, []);
        return new SettingsSnapshot(version, rows.Select(r => ((string)r[0]!, (string)r[1]!, (string)r[2]!)));
    }

    public static async Task<SettingChange?> ChangeAsync(SqlRunner run, string kind, string key, string? json, string who, DateTimeOffset at)
    {
        var held = await run(SettingsSql.One, [kind, key]);
        var before = held.Count == 0 ? null : (string?)held[0][0];
        if (before == json) return null;
        var version = Cell(await run(SettingsSql.Version, [])) + 1;
        var when = at.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        await run(SettingsSql.Record, [version, kind, key, who, when, before, json]);
        await run(json is null ? SettingsSql.Remove : SettingsSql.Put, json is null ? [kind, key] : [kind, key, json, version]);
        return new SettingChange(version, kind, key, who, at, before, json);
    }

    public static IReadOnlyList<SettingChange> ToChanges(IEnumerable<object?[]> rows) =>
        rows.Select(r => new SettingChange((long)r[0]!, (string)r[1]!, (string)r[2]!, (string)r[3]!,
            DateTimeOffset.Parse((string)r[4]!, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal),
            (string?)r[5], (string?)r[6])).ToList();

    private static long Cell(IReadOnlyList<object?[]> rows) =>
        rows.Count == 1 && rows[0][0] is long value ? value : throw new StoreUnavailableException("the settings version did not read as a number");
}
