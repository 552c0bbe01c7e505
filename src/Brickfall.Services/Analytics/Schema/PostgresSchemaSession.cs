using Npgsql;
using NpgsqlTypes;

namespace Brickfall.Services.Analytics.Schema;

/// <summary>The schema runner's view of a PostgreSQL store: one connection and its open transaction.</summary>
internal sealed class PostgresSchemaSession(NpgsqlConnection connection, NpgsqlTransaction transaction) : ISchemaSession
{
    private static readonly string[] SummaryTables = ["rollup", "player_days", "arg_counts", "games", "install_cohorts"];

    public SchemaEngine Engine => SchemaEngine.Postgres;

    public async Task ExecuteAsync(string sql, CancellationToken ct)
    {
        await using var command = new NpgsqlCommand(sql, connection, transaction);
        await command.ExecuteNonQueryAsync(ct);
    }

    public async Task<IReadOnlyList<object?[]>> QueryAsync(string sql, CancellationToken ct)
    {
        await using var command = new NpgsqlCommand(sql, connection, transaction);
        await using var reader = await command.ExecuteReaderAsync(ct);
        return await QueryRows.ReadAsync(reader, ct);
    }

    public async Task<long> RebuildSummariesAsync(CancellationToken ct)
    {
        foreach (var table in SummaryTables) await ExecuteAsync($"DELETE FROM {table}", ct);
        NewEventTotals totals;
        long read;
        await using (var select = new NpgsqlCommand(StoredEvents.SelectAll, connection, transaction))
            (totals, read) = await StoredEvents.TotalAsync(select, ct);

        var counts = totals.Counts.ToList();
        await InsertAsync("INSERT INTO rollup SELECT * FROM unnest($1::date[], $2::text[], $3::text[], $4::text[], $5::text[], $6::text[], $7::text[], $8::bigint[])", ct,
            Array(counts.Select(c => c.Key.Day), NpgsqlDbType.Date), Array(counts.Select(c => c.Key.Name), NpgsqlDbType.Text),
            Array(counts.Select(c => c.Key.Network), NpgsqlDbType.Text), Array(counts.Select(c => c.Key.Kind), NpgsqlDbType.Text),
            Array(counts.Select(c => c.Key.Run), NpgsqlDbType.Text), Array(counts.Select(c => c.Key.Version), NpgsqlDbType.Text),
            Array(counts.Select(c => c.Key.Profile), NpgsqlDbType.Text), Array(counts.Select(c => c.Value), NpgsqlDbType.Bigint));
        var days = totals.PlayerDays.ToList();
        await InsertAsync("INSERT INTO player_days SELECT * FROM unnest($1::date[], $2::text[], $3::text[], $4::text[], $5::text[], $6::bigint[], $7::bigint[], $8::bigint[], $9::bigint[], $10::bigint[])", ct,
            Array(days.Select(d => d.Key.Day), NpgsqlDbType.Date), Array(days.Select(d => d.Key.Install), NpgsqlDbType.Text),
            Array(days.Select(d => d.Key.Run), NpgsqlDbType.Text), Array(days.Select(d => d.Key.Version), NpgsqlDbType.Text),
            Array(days.Select(d => d.Key.Profile), NpgsqlDbType.Text), Array(days.Select(d => d.Value.Sessions), NpgsqlDbType.Bigint),
            Array(days.Select(d => d.Value.Games), NpgsqlDbType.Bigint), Array(days.Select(d => d.Value.TopFloor), NpgsqlDbType.Bigint),
            Array(days.Select(d => d.Value.Impressions), NpgsqlDbType.Bigint), Array(days.Select(d => d.Value.ValueMicros), NpgsqlDbType.Bigint));
        var args = totals.ArgCounts.ToList();
        await InsertAsync("INSERT INTO arg_counts SELECT * FROM unnest($1::date[], $2::text[], $3::text[], $4::text[], $5::text[], $6::text[], $7::bigint[], $8::float8[])", ct,
            Array(args.Select(a => a.Key.Day), NpgsqlDbType.Date), Array(args.Select(a => a.Key.Name), NpgsqlDbType.Text),
            Array(args.Select(a => a.Key.Arg), NpgsqlDbType.Text), Array(args.Select(a => a.Key.Run), NpgsqlDbType.Text),
            Array(args.Select(a => a.Key.Version), NpgsqlDbType.Text), Array(args.Select(a => a.Key.Profile), NpgsqlDbType.Text),
            Array(args.Select(a => a.Value.Count), NpgsqlDbType.Bigint), Array(args.Select(a => a.Value.Total), NpgsqlDbType.Double));
        if (totals.Games.Count > 0) await InsertAsync(PostgresSummaryUpsert.Games, ct, PostgresSummaryUpsert.GameParameters(totals.Games));
        if (totals.Cohorts.Count > 0) await InsertAsync(PostgresSummaryUpsert.InstallCohorts, ct, PostgresSummaryUpsert.CohortParameters(totals.Cohorts));
        return read;
    }

    private async Task InsertAsync(string sql, CancellationToken ct, params NpgsqlParameter[] parameters)
    {
        await using var command = new NpgsqlCommand(sql, connection, transaction);
        command.Parameters.AddRange(parameters);
        await command.ExecuteNonQueryAsync(ct);
    }

    private static NpgsqlParameter Array<T>(IEnumerable<T> values, NpgsqlDbType type) =>
        new() { Value = values.ToArray(), NpgsqlDbType = NpgsqlDbType.Array | type };
}
