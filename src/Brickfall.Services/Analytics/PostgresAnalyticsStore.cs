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
                                 $13::bigint[], $14::bigint[], $15::bigint[], $17::text[], $18::float8[], $19::bigint[], $20::bigint[])
                AS b(id, install, seq, session, time, day, name, network, kind, run, args, flagged, sessions, games, top_floor, arg, length,
                     impressions, value_micros)
        ),
        inserted AS (
            INSERT INTO events
            SELECT id, install, seq, session, time, day, name, network, kind, run, args, flagged, $16::timestamp FROM batch ORDER BY id
            ON CONFLICT (id) DO NOTHING
            RETURNING id, day, name, network, kind, run
        ),
        counted AS (
            SELECT day, name, network, kind, run, count(*) AS count FROM inserted GROUP BY day, name, network, kind, run
        ),
        rolled AS (
            INSERT INTO rollup SELECT * FROM counted ORDER BY day, name, network, kind, run
            {AnalyticsSql.RollupUpsert}
        ),
        players AS (
            SELECT b.day, b.install, b.run, sum(b.sessions)::BIGINT AS sessions, sum(b.games)::BIGINT AS games, max(b.top_floor)::BIGINT AS top_floor,
                   sum(b.impressions)::BIGINT AS impressions, sum(b.value_micros)::BIGINT AS value_micros
            FROM inserted i JOIN batch b ON b.id = i.id
            WHERE b.sessions IS NOT NULL
            GROUP BY b.day, b.install, b.run
        ),
        played AS (
            INSERT INTO player_days SELECT * FROM players ORDER BY day, install, run
            {AnalyticsSql.PlayerDaysUpsert}
        ),
        arguments AS (
            SELECT b.day, b.name, b.arg, b.run, count(*)::BIGINT AS count, sum(b.length)::FLOAT8 AS total
            FROM inserted i JOIN batch b ON b.id = i.id
            WHERE b.arg IS NOT NULL
            GROUP BY b.day, b.name, b.arg, b.run
        ),
        argued AS (
            INSERT INTO arg_counts SELECT * FROM arguments ORDER BY day, name, arg, run
            {AnalyticsSql.ArgCountsUpsert}
        )
        SELECT coalesce(sum(count), 0)::BIGINT FROM counted
        """;

    /// <summary>Taken by every change of the maker's settings, so versions are handed out and committed in order ("BRKS").</summary>
    private const long SettingsLockKey = 0x4252_4B53;

    private static readonly TimeSpan PrepareRetry = TimeSpan.FromMilliseconds(500);

    private readonly NpgsqlDataSource _source;
    private readonly SemaphoreSlim _preparing = new(1, 1);
    private readonly CancellationTokenSource _disposed = new();
    private volatile bool _prepared;

    private PostgresAnalyticsStore(NpgsqlDataSource source, string display)
    {
        _source = source;
        Location = display;
    }

    /// <summary>The server and database, without any password.</summary>
    public string Location { get; }

    /// <summary>Whether the tables have been brought to this program's schema version since this store was opened.</summary>
    public bool Prepared => _prepared;

    /// <summary>What opening did to the schema (see <see cref="SchemaMigrator"/>).</summary>
    public SchemaOutcome Schema { get; private set; } = new(0, 0, true, null);

    /// <summary>
    /// Connects with a "postgres://user@host:port/db" URL (see <see cref="PostgresUrl"/>) and brings the tables to
    /// this program's schema version in one transaction. A store newer than the program throws
    /// <see cref="StoreTooNewException"/> and is left untouched.
    /// </summary>
    public static async Task<PostgresAnalyticsStore> OpenAsync(string url, CancellationToken ct = default)
    {
        var store = Create(url);
        try
        {
            await store.PrepareAsync(ct);
            return store;
        }
        catch (Exception e) when (e is StoreUnavailableException or StoreTooNewException)
        {
            await store.DisposeAsync();
            throw;
        }
    }

    /// <summary>
    /// A store for a server that may not answer yet: every call fails as unavailable until the tables are made, which
    /// is tried again in the background every half second and by every call, so the store comes up by itself as soon
    /// as PostgreSQL does.
    /// </summary>
    public static PostgresAnalyticsStore OpenWhenReachable(string url)
    {
        var store = Create(url);
        _ = store.KeepPreparingAsync();
        return store;
    }

    private static PostgresAnalyticsStore Create(string url)
    {
        var builder = PostgresUrl.ToConnectionString(url);
        // A dead server must not hold a call for Npgsql's default 15 s: the collector answers 503 and the game tries later.
        if (!builder.ContainsKey("Timeout") || builder.Timeout == 15) builder.Timeout = 3;
        var display = $"postgres://{builder.Username}@{builder.Host}:{builder.Port}/{builder.Database}";
        return new PostgresAnalyticsStore(NpgsqlDataSource.Create(builder), display);
    }

    private async Task KeepPreparingAsync()
    {
        while (!_prepared && !_disposed.IsCancellationRequested)
        {
            try
            {
                await PrepareAsync(_disposed.Token);
            }
            catch (StoreUnavailableException)
            {
            }
            catch (Exception e) when (e is OperationCanceledException or StoreTooNewException)
            {
                // A newer program's store stays unopened: every call answers unavailable with the reason.
                return;
            }
            if (_prepared) return;
            try
            {
                await Task.Delay(PrepareRetry, _disposed.Token);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    /// <summary>For a call: the tables prepared, or the store unavailable (a store newer than the program included).</summary>
    private async Task EnsurePreparedAsync(CancellationToken ct)
    {
        try
        {
            await PrepareAsync(ct);
        }
        catch (StoreTooNewException e)
        {
            throw new StoreUnavailableException(e.Message, e);
        }
    }

    /// <summary>
    /// Brings the tables to this program's schema version once: in one transaction under an advisory lock, so
    /// instances that start together on one database take turns instead of racing on the catalogue ("duplicate key …
    /// pg_type_typname_nsp_index").
    /// </summary>
    private async Task PrepareAsync(CancellationToken ct)
    {
        if (_prepared) return;
        await _preparing.WaitAsync(ct);
        try
        {
            if (_prepared) return;
            await using var connection = await ConnectAsync(ct);
            await using var transaction = await connection.BeginTransactionAsync(ct);
            await using (var turn = new NpgsqlCommand($"SELECT pg_advisory_xact_lock({SchemaLockKey})", connection, transaction))
                await turn.ExecuteNonQueryAsync(ct);
            Schema = await SchemaMigrator.MigrateAsync(new PostgresSchemaSession(connection, transaction), Location, SchemaSteps.All, ct);
            await transaction.CommitAsync(ct);
            _prepared = true;
        }
        catch (NpgsqlException e)
        {
            throw Unavailable($"cannot prepare {Location}: {e.Message}", e);
        }
        finally
        {
            _preparing.Release();
        }
    }

    public override async Task<CommitResult> CommitAsync(IReadOnlyList<AnalyticsEvent> events, CancellationToken ct)
    {
        var unique = EventBatch.DistinctById(events);
        if (unique.Count == 0) return new CommitResult(0, events.Count);
        await EnsurePreparedAsync(ct);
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
                throw Unavailable($"PostgreSQL refused the commit: {e.Message}", e);
            }
        }
    }

    public override async Task<IReadOnlyList<object?[]>> QueryAsync(string sql, IReadOnlyList<object?> args, CancellationToken ct)
    {
        await EnsurePreparedAsync(ct);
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
            throw Unavailable($"PostgreSQL refused the query: {e.Message}", e);
        }
    }

    protected override async Task<T> InTransactionAsync<T>(Func<Settings.SqlRunner, Task<T>> work, CancellationToken ct)
    {
        await EnsurePreparedAsync(ct);
        try
        {
            await using var connection = await ConnectAsync(ct);
            await using var transaction = await connection.BeginTransactionAsync(ct);
            await using (var lockCommand = new NpgsqlCommand($"SELECT pg_advisory_xact_lock({SettingsLockKey})", connection, transaction))
                await lockCommand.ExecuteNonQueryAsync(ct);
            var result = await work(async (sql, args) =>
            {
                await using var command = new NpgsqlCommand(sql, connection, transaction);
                foreach (var arg in args) command.Parameters.Add(Parameter(arg));
                await using var reader = await command.ExecuteReaderAsync(ct);
                return await QueryRows.ReadAsync(reader, ct);
            });
            await transaction.CommitAsync(ct);
            return result;
        }
        catch (NpgsqlException e)
        {
            throw Unavailable($"PostgreSQL refused the change: {e.Message}", e);
        }
    }

    public override async ValueTask DisposeAsync()
    {
        await _disposed.CancelAsync();
        await _source.DisposeAsync();
    }

    /// <summary>
    /// A failure to reach the server leaves the pool's idle connections dead too (a restarted server closed them all):
    /// they are dropped, so the next call opens fresh ones rather than failing once per idle connection.
    /// </summary>
    private StoreUnavailableException Unavailable(string message, NpgsqlException e)
    {
        if (e is not PostgresException || e.IsTransient || ((PostgresException)e).SqlState.StartsWith("57", StringComparison.Ordinal)) _source.Clear();
        return new StoreUnavailableException(message, e);
    }

    private async Task<NpgsqlConnection> ConnectAsync(CancellationToken ct)
    {
        try
        {
            return await _source.OpenConnectionAsync(ct);
        }
        catch (NpgsqlException e)
        {
            throw Unavailable($"cannot reach {Location}: {e.Message}", e);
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
        command.Parameters.Add(new NpgsqlParameter { Value = days.Select(d => d?.Impressions).ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Bigint });
        command.Parameters.Add(new NpgsqlParameter { Value = days.Select(d => d?.ValueMicros).ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Bigint });
        return command;
    }

    private static NpgsqlParameter Array<T>(IReadOnlyList<AnalyticsEvent> events, Func<AnalyticsEvent, T> field, NpgsqlDbType type) =>
        new() { Value = events.Select(field).ToArray(), NpgsqlDbType = NpgsqlDbType.Array | type };

    /// <summary>The columns are "timestamp" (UTC by convention), which takes no DateTime marked as UTC.</summary>
    private static DateTime Unspecified(DateTime utc) => DateTime.SpecifyKind(utc, DateTimeKind.Unspecified);
}
