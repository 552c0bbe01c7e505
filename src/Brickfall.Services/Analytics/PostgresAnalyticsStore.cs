using Brickfall.Services.Analytics.Schema;
using Npgsql;
using NpgsqlTypes;

namespace Brickfall.Services.Analytics;

/// <summary>
/// The server engine: PostgreSQL, shared by any number of services instances. A commit is one statement: the batch
/// goes in as arrays, ids stored before are skipped by the primary key (a commit racing another with the same ids
/// waits for it and then skips them), and the newly inserted rows are added to the rollup, "player_days" and "arg_counts" in the
/// same transaction.
/// A deadlock or a serialization failure between instances is tried again a few times.
/// </summary>
public sealed class PostgresAnalyticsStore : SqlAnalyticsStore
{
    private const int Attempts = 4;

    /// <summary>The advisory lock that the schema step holds for its transaction ("BRKF" in ASCII).</summary>
    private const long SchemaLockKey = 0x4252_4B46;

    private const string Commit = $"""
        WITH batch AS (
            SELECT * FROM unnest($1::uuid[], $2::text[], $3::bigint[], $4::text[], $5::timestamp[], $6::date[],
                                 $7::text[], $8::text[], $9::text[], $10::text[], $11::text[], $12::boolean[],
                                 $13::bigint[], $14::bigint[], $15::bigint[], $17::text[], $18::float8[], $19::text[], $20::text[],
                                 $21::bigint[], $22::bigint[])
                AS b(id, install, seq, session, time, day, name, network, kind, run, args, flagged, sessions, games, top_floor, arg, length, version, profile,
                     impressions, value_micros)
        ),
        inserted AS (
            INSERT INTO events
            SELECT id, install, seq, session, time, day, name, network, kind, run, args, flagged, $16::timestamp, version, profile FROM batch ORDER BY id
            ON CONFLICT (id) DO NOTHING
            RETURNING id, day, name, network, kind, run, version, profile
        ),
        counted AS (
            SELECT day, name, network, kind, run, version, profile, count(*) AS count FROM inserted GROUP BY day, name, network, kind, run, version, profile
        ),
        rolled AS (
            INSERT INTO rollup SELECT * FROM counted ORDER BY day, name, network, kind, run, version, profile
            {AnalyticsSql.RollupUpsert}
        ),
        players AS (
            SELECT b.day, b.install, b.run, b.version, b.profile, sum(b.sessions)::BIGINT AS sessions, sum(b.games)::BIGINT AS games, max(b.top_floor)::BIGINT AS top_floor,
                   sum(b.impressions)::BIGINT AS impressions, sum(b.value_micros)::BIGINT AS value_micros
            FROM inserted i JOIN batch b ON b.id = i.id
            WHERE b.sessions IS NOT NULL
            GROUP BY b.day, b.install, b.run, b.version, b.profile
        ),
        played AS (
            INSERT INTO player_days SELECT * FROM players ORDER BY day, install, run, version, profile
            {AnalyticsSql.PlayerDaysUpsert}
        ),
        arguments AS (
            SELECT b.day, b.name, b.arg, b.run, b.version, b.profile, count(*)::BIGINT AS count, sum(b.length)::FLOAT8 AS total
            FROM inserted i JOIN batch b ON b.id = i.id
            WHERE b.arg IS NOT NULL
            GROUP BY b.day, b.name, b.arg, b.run, b.version, b.profile
        ),
        argued AS (
            INSERT INTO arg_counts SELECT * FROM arguments ORDER BY day, name, arg, run, version, profile
            {AnalyticsSql.ArgCountsUpsert}
        )
        SELECT coalesce(sum(count), 0)::BIGINT FROM counted
        """;

    private readonly NpgsqlDataSource _source;

    private PostgresAnalyticsStore(NpgsqlDataSource source, string display)
    {
        _source = source;
        Location = display;
    }

    /// <summary>The server and database, without any password.</summary>
    public string Location { get; }

    /// <summary>
    /// Connects with a "postgres://user@host:port/db" URL (see <see cref="PostgresUrl"/>) and brings the tables to
    /// this program's schema version in one transaction.
    /// </summary>
    public static async Task<PostgresAnalyticsStore> OpenAsync(string url, CancellationToken ct = default)
    {
        var builder = PostgresUrl.ToConnectionString(url);
        var display = $"postgres://{builder.Username}@{builder.Host}:{builder.Port}/{builder.Database}";
        var store = new PostgresAnalyticsStore(NpgsqlDataSource.Create(builder), display);
        try
        {
            await using var connection = await store.ConnectAsync(ct);
            await using var transaction = await connection.BeginTransactionAsync(ct);
            // Instances starting together on one database take the schema step in turn.
            await using (var turn = new NpgsqlCommand($"SELECT pg_advisory_xact_lock({SchemaLockKey})", connection, transaction))
                await turn.ExecuteNonQueryAsync(ct);
            store.Schema = await SchemaMigrator.MigrateAsync(new PostgresSchemaSession(connection, transaction), display, SchemaSteps.All, ct);
            await transaction.CommitAsync(ct);
            return store;
        }
        catch (Exception e) when (e is NpgsqlException or StoreUnavailableException or StoreTooNewException)
        {
            await store.DisposeAsync();
            if (e is StoreTooNewException) throw;
            throw e as StoreUnavailableException ?? new StoreUnavailableException($"cannot prepare {display}: {e.Message}", e);
        }
    }

    /// <summary>What opening did to the schema (see <see cref="SchemaMigrator"/>).</summary>
    public SchemaOutcome Schema { get; private set; } = new(0, 0, true, null);

    public override async Task<CommitResult> CommitAsync(IReadOnlyList<AnalyticsEvent> events, CancellationToken ct)
    {
        var unique = EventBatch.DistinctById(events);
        if (unique.Count == 0) return new CommitResult(0, events.Count);
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                await using var connection = await ConnectAsync(ct);
                await using var command = CommitCommand(unique, connection);
                var committed = (long)(await command.ExecuteScalarAsync(ct))!;
                return new CommitResult((int)committed, events.Count - (int)committed);
            }
            catch (PostgresException e) when (e.SqlState is PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure && attempt < Attempts)
            {
                await Task.Delay(Random.Shared.Next(5, 20 * attempt), ct);
            }
            catch (NpgsqlException e)
            {
                throw new StoreUnavailableException($"PostgreSQL refused the commit: {e.Message}", e);
            }
        }
    }

    public override async Task<IReadOnlyList<object?[]>> QueryAsync(string sql, IReadOnlyList<object?> args, CancellationToken ct)
    {
        try
        {
            await using var connection = await ConnectAsync(ct);
            await using var transaction = await connection.BeginTransactionAsync(System.Data.IsolationLevel.ReadCommitted, ct);
            await using (var readOnly = new NpgsqlCommand("SET TRANSACTION READ ONLY", connection, transaction))
                await readOnly.ExecuteNonQueryAsync(ct);
            await using var command = new NpgsqlCommand(sql, connection, transaction);
            foreach (var arg in args) command.Parameters.Add(Parameter(arg));
            await using var reader = await command.ExecuteReaderAsync(ct);
            return await QueryRows.ReadAsync(reader, ct);
        }
        catch (NpgsqlException e)
        {
            throw new StoreUnavailableException($"PostgreSQL refused the query: {e.Message}", e);
        }
    }

    public override async ValueTask DisposeAsync() => await _source.DisposeAsync();

    private async Task<NpgsqlConnection> ConnectAsync(CancellationToken ct)
    {
        try
        {
            return await _source.OpenConnectionAsync(ct);
        }
        catch (NpgsqlException e)
        {
            throw new StoreUnavailableException($"cannot reach {Location}: {e.Message}", e);
        }
    }

    /// <summary>A null has no type of its own; the queries cast their parameters, so text is as good as any.</summary>
    private static NpgsqlParameter Parameter(object? value) =>
        value is null ? new NpgsqlParameter { Value = DBNull.Value, NpgsqlDbType = NpgsqlDbType.Text } : new NpgsqlParameter { Value = value };

    private static NpgsqlCommand CommitCommand(IReadOnlyList<AnalyticsEvent> events, NpgsqlConnection connection)
    {
        var command = new NpgsqlCommand(Commit, connection);
        command.Parameters.Add(Array(events, e => e.Id, NpgsqlDbType.Uuid));
        command.Parameters.Add(Array(events, e => e.Install, NpgsqlDbType.Text));
        command.Parameters.Add(Array(events, e => e.Seq, NpgsqlDbType.Bigint));
        command.Parameters.Add(Array(events, e => e.Session, NpgsqlDbType.Text));
        command.Parameters.Add(Array(events, e => Unspecified(e.Time), NpgsqlDbType.Timestamp));
        command.Parameters.Add(Array(events, e => e.Day, NpgsqlDbType.Date));
        command.Parameters.Add(Array(events, e => e.Name, NpgsqlDbType.Text));
        command.Parameters.Add(Array(events, e => e.Network, NpgsqlDbType.Text));
        command.Parameters.Add(Array(events, e => e.Kind, NpgsqlDbType.Text));
        command.Parameters.Add(Array(events, e => e.Run, NpgsqlDbType.Text));
        command.Parameters.Add(Array(events, e => e.Args, NpgsqlDbType.Text));
        command.Parameters.Add(Array(events, e => e.Flagged, NpgsqlDbType.Boolean));
        var days = events.Select(NewEventTotals.PlayerDayOf).ToList();
        command.Parameters.Add(new NpgsqlParameter { Value = days.Select(d => d?.Sessions).ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Bigint });
        command.Parameters.Add(new NpgsqlParameter { Value = days.Select(d => d?.Games).ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Bigint });
        command.Parameters.Add(new NpgsqlParameter { Value = days.Select(d => d?.TopFloor).ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Bigint });
        command.Parameters.Add(new NpgsqlParameter { Value = Unspecified(DateTime.UtcNow), NpgsqlDbType = NpgsqlDbType.Timestamp });
        var arguments = events.Select(EventArgument.Of).ToList();
        command.Parameters.Add(new NpgsqlParameter { Value = arguments.Select(a => a?.Arg).ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Text });
        command.Parameters.Add(new NpgsqlParameter { Value = arguments.Select(a => a?.Length).ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Double });
        command.Parameters.Add(Array(events, e => e.Version, NpgsqlDbType.Text));
        command.Parameters.Add(Array(events, e => e.Profile, NpgsqlDbType.Text));
        command.Parameters.Add(new NpgsqlParameter { Value = days.Select(d => d?.Impressions).ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Bigint });
        command.Parameters.Add(new NpgsqlParameter { Value = days.Select(d => d?.ValueMicros).ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Bigint });
        return command;
    }

    private static NpgsqlParameter Array<T>(IReadOnlyList<AnalyticsEvent> events, Func<AnalyticsEvent, T> field, NpgsqlDbType type) =>
        new() { Value = events.Select(field).ToArray(), NpgsqlDbType = NpgsqlDbType.Array | type };

    /// <summary>The columns are "timestamp" (UTC by convention), which takes no DateTime marked as UTC.</summary>
    private static DateTime Unspecified(DateTime utc) => DateTime.SpecifyKind(utc, DateTimeKind.Unspecified);
}
