using System.Globalization;

namespace Brickfall.Services.Analytics.Schema;

/// <summary>
/// Brings a store to the newest version of <see cref="SchemaSteps"/> inside the transaction its caller opened: reads
/// the version recorded in "schema_version" (or, for a store made before that table, tells it from the tables it
/// has), refuses a store newer than the program, runs the missing steps in order, rebuilds the summary tables once
/// when a step asks for it, and records the new version. The caller commits, so a failing step leaves the store as it was.
/// </summary>
internal static class SchemaMigrator
{
    public const string VersionTable = "schema_version";

    public static async Task<SchemaOutcome> MigrateAsync(ISchemaSession session, string location, IReadOnlyList<SchemaStep> steps, CancellationToken ct)
    {
        var tables = (await session.QueryAsync("SELECT table_name FROM information_schema.tables WHERE table_schema = current_schema()", ct))
            .Select(r => (string)r[0]!).ToHashSet(StringComparer.Ordinal);
        var recorded = tables.Contains(VersionTable);
        var from = recorded ? await RecordedVersionAsync(session, ct) : VersionBeforeRecording(tables);
        var to = steps[^1].Version;
        if (from > to) throw new StoreTooNewException(location, from, to);

        if (!recorded) await session.ExecuteAsync($"CREATE TABLE {VersionTable} (version INTEGER NOT NULL, migrated TEXT NOT NULL)", ct);
        var pending = steps.Where(s => s.Version > from).ToList();
        foreach (var step in pending)
            foreach (var sql in step.StatementsFor(session.Engine))
                await session.ExecuteAsync(sql, ct);
        long? rebuilt = from > 0 && pending.Any(s => s.RebuildsSummaries) ? await session.RebuildSummariesAsync(ct) : null;
        if (pending.Count > 0 || !recorded)
        {
            var now = DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture);
            await session.ExecuteAsync($"INSERT INTO {VersionTable} VALUES ({to.ToString(CultureInfo.InvariantCulture)}, '{now}')", ct);
        }
        return new SchemaOutcome(from, to, recorded, rebuilt);
    }

    private static async Task<int> RecordedVersionAsync(ISchemaSession session, CancellationToken ct)
    {
        var rows = await session.QueryAsync($"SELECT max(version) FROM {VersionTable}", ct);
        return rows.Count == 0 || rows[0][0] is null ? 0 : Convert.ToInt32(rows[0][0], CultureInfo.InvariantCulture);
    }

    /// <summary>The versions that shipped before stores recorded theirs, told apart by their tables.</summary>
    private static int VersionBeforeRecording(HashSet<string> tables) =>
        tables.Contains("arg_counts") ? 3
        : tables.Contains("player_days") ? 2
        : tables.Contains("events") ? 1
        : 0;
}
