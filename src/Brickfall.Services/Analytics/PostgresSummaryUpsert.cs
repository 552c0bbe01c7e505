using Npgsql;
using NpgsqlTypes;

namespace Brickfall.Services.Analytics;

/// <summary>
/// Adds what newly stored events count to the rollup, "player_days", "arg_counts", "games" and "install_cohorts": the totals are made in memory
/// (<see cref="NewEventTotals"/>) and go in as arrays, one statement per table and one round trip for the three, the
/// rows in key order so that concurrent commits lock them alike.
/// </summary>
internal static class PostgresSummaryUpsert
{
    private const string Rollup = $"""
        INSERT INTO rollup (day, name, network, kind, run, version, profile, count)
        SELECT * FROM unnest($1::date[], $2::text[], $3::text[], $4::text[], $5::text[], $6::text[], $7::text[], $8::bigint[])
        ORDER BY 1, 2, 3, 4, 5, 6, 7 {AnalyticsSql.RollupUpsert}
        """;

    private const string PlayerDays = $"""
        INSERT INTO player_days (day, install, run, version, profile, sessions, games, top_floor, impressions, value_micros)
        SELECT * FROM unnest($1::date[], $2::text[], $3::text[], $4::text[], $5::text[], $6::bigint[], $7::bigint[], $8::bigint[], $9::bigint[], $10::bigint[])
        ORDER BY 1, 2, 3, 4, 5 {AnalyticsSql.PlayerDaysUpsert}
        """;

    private const string ArgCounts = $"""
        INSERT INTO arg_counts (day, name, arg, run, version, profile, count, total)
        SELECT * FROM unnest($1::date[], $2::text[], $3::text[], $4::text[], $5::text[], $6::text[], $7::bigint[], $8::float8[])
        ORDER BY 1, 2, 3, 4, 5, 6 {AnalyticsSql.ArgCountsUpsert}
        """;

    internal const string Games = $"""
        INSERT INTO games (game, run, start_day, version, profile, top_floor)
        SELECT * FROM unnest($1::text[], $2::text[], $3::date[], $4::text[], $5::text[], $6::bigint[])
        ORDER BY 1, 2 {AnalyticsSql.GamesUpsert}
        """;

    /// <summary>
    /// New installs go in, and a stored one's first day moves only when the batch has an earlier one. Not an upsert
    /// that updates nothing: ON CONFLICT DO UPDATE locks every row it meets, so nearly every commit would write a
    /// lock into the rows of every install it saw, where this leaves them alone.
    /// </summary>
    internal const string InstallCohorts = """
        INSERT INTO install_cohorts (install, run, version, profile, first_day)
        SELECT * FROM unnest($1::text[], $2::text[], $3::text[], $4::text[], $5::date[])
        ORDER BY 1, 2, 3, 4 ON CONFLICT DO NOTHING
        """;

    internal const string EarlierCohorts = """
        UPDATE install_cohorts c SET first_day = u.first_day
        FROM unnest($1::text[], $2::text[], $3::text[], $4::text[], $5::date[]) AS u (install, run, version, profile, first_day)
        WHERE c.install = u.install AND c.run = u.run AND c.version = u.version AND c.profile = u.profile AND u.first_day < c.first_day
        """;

    /// <param name="cohorts">The installs' first days to send: those of <paramref name="totals"/> that may change the table.</param>
    public static async Task AddAsync(NpgsqlConnection connection, NewEventTotals totals, Dictionary<CohortKey, DateOnly> cohorts, CancellationToken ct)
    {
        await using var batch = new NpgsqlBatch(connection);
        if (totals.Counts.Count > 0)
        {
            var rows = totals.Counts.ToList();
            batch.BatchCommands.Add(Command(Rollup,
                Array(rows.Select(r => r.Key.Day), NpgsqlDbType.Date), Array(rows.Select(r => r.Key.Name), NpgsqlDbType.Text),
                Array(rows.Select(r => r.Key.Network), NpgsqlDbType.Text), Array(rows.Select(r => r.Key.Kind), NpgsqlDbType.Text),
                Array(rows.Select(r => r.Key.Run), NpgsqlDbType.Text), Array(rows.Select(r => r.Key.Version), NpgsqlDbType.Text),
                Array(rows.Select(r => r.Key.Profile), NpgsqlDbType.Text), Array(rows.Select(r => r.Value), NpgsqlDbType.Bigint)));
        }
        if (totals.PlayerDays.Count > 0)
        {
            var rows = totals.PlayerDays.ToList();
            batch.BatchCommands.Add(Command(PlayerDays,
                Array(rows.Select(r => r.Key.Day), NpgsqlDbType.Date), Array(rows.Select(r => r.Key.Install), NpgsqlDbType.Text),
                Array(rows.Select(r => r.Key.Run), NpgsqlDbType.Text), Array(rows.Select(r => r.Key.Version), NpgsqlDbType.Text),
                Array(rows.Select(r => r.Key.Profile), NpgsqlDbType.Text), Array(rows.Select(r => r.Value.Sessions), NpgsqlDbType.Bigint),
                Array(rows.Select(r => r.Value.Games), NpgsqlDbType.Bigint), Array(rows.Select(r => r.Value.TopFloor), NpgsqlDbType.Bigint),
                Array(rows.Select(r => r.Value.Impressions), NpgsqlDbType.Bigint), Array(rows.Select(r => r.Value.ValueMicros), NpgsqlDbType.Bigint)));
        }
        if (totals.ArgCounts.Count > 0)
        {
            var rows = totals.ArgCounts.ToList();
            batch.BatchCommands.Add(Command(ArgCounts,
                Array(rows.Select(r => r.Key.Day), NpgsqlDbType.Date), Array(rows.Select(r => r.Key.Name), NpgsqlDbType.Text),
                Array(rows.Select(r => r.Key.Arg), NpgsqlDbType.Text), Array(rows.Select(r => r.Key.Run), NpgsqlDbType.Text),
                Array(rows.Select(r => r.Key.Version), NpgsqlDbType.Text), Array(rows.Select(r => r.Key.Profile), NpgsqlDbType.Text),
                Array(rows.Select(r => r.Value.Count), NpgsqlDbType.Bigint), Array(rows.Select(r => r.Value.Total), NpgsqlDbType.Double)));
        }
        if (totals.Games.Count > 0) batch.BatchCommands.Add(Command(Games, GameParameters(totals.Games)));
        if (cohorts.Count > 0)
        {
            batch.BatchCommands.Add(Command(InstallCohorts, CohortParameters(cohorts)));
            batch.BatchCommands.Add(Command(EarlierCohorts, CohortParameters(cohorts)));
        }
        if (batch.BatchCommands.Count > 0) await batch.ExecuteNonQueryAsync(ct);
    }

    /// <summary>The "games" rows as the parameters of <see cref="Games"/>.</summary>
    internal static NpgsqlParameter[] GameParameters(Dictionary<GameKey, GameSummary> games)
    {
        var rows = games.ToList();
        return
        [
            Array(rows.Select(r => r.Key.Game), NpgsqlDbType.Text), Array(rows.Select(r => r.Key.Run), NpgsqlDbType.Text),
            Array(rows.Select(r => r.Value.StartDay), NpgsqlDbType.Date), Array(rows.Select(r => r.Value.Version), NpgsqlDbType.Text),
            Array(rows.Select(r => r.Value.Profile), NpgsqlDbType.Text), Array(rows.Select(r => r.Value.TopFloor), NpgsqlDbType.Bigint),
        ];
    }

    /// <summary>The "install_cohorts" rows as the parameters of <see cref="InstallCohorts"/>.</summary>
    internal static NpgsqlParameter[] CohortParameters(Dictionary<CohortKey, DateOnly> cohorts)
    {
        var rows = cohorts.ToList();
        return
        [
            Array(rows.Select(r => r.Key.Install), NpgsqlDbType.Text), Array(rows.Select(r => r.Key.Run), NpgsqlDbType.Text),
            Array(rows.Select(r => r.Key.Version), NpgsqlDbType.Text), Array(rows.Select(r => r.Key.Profile), NpgsqlDbType.Text),
            Array(rows.Select(r => r.Value), NpgsqlDbType.Date),
        ];
    }

    private static NpgsqlBatchCommand Command(string sql, params NpgsqlParameter[] parameters)
    {
        var command = new NpgsqlBatchCommand(sql);
        command.Parameters.AddRange(parameters);
        return command;
    }

    private static NpgsqlParameter Array<T>(IEnumerable<T> values, NpgsqlDbType type) =>
        new() { Value = values.ToArray(), NpgsqlDbType = NpgsqlDbType.Array | type };
}
