using Brickfall.Services.Analytics.Schema;
using Npgsql;
using NpgsqlTypes;

namespace Brickfall.Services.Analytics;

/// <summary>
/// The server engine: PostgreSQL, shared by any number of services instances. A commit copies its events in with
/// binary COPY, the server's bulk path, and adds what they count to the rollup, "player_days" and "arg_counts" in the
/// same transaction, the totals made in memory. An id stored before fails the copy as a whole through the primary key
/// (a commit racing another with the same ids waits for it, then fails); the commit is then made again with the
/// batch's stored ids looked up first and left out. Batches that arrive while a commit runs share the next one
/// (<see cref="CommitQueue"/>). A deadlock or a serialization failure between instances is tried again a few times.
/// </summary>
public sealed class PostgresAnalyticsStore : SqlAnalyticsStore
{
    private const int Attempts = 6;

    /// <summary>Commits in flight at once per instance; each holds one connection.</summary>
    private const int Writers = 2;

    /// <summary>The advisory lock that the schema step holds for its transaction ("BRKF" in ASCII).</summary>
    private const long SchemaLockKey = 0x4252_4B46;

    private readonly NpgsqlDataSource _source;

    private readonly CommitQueue _queue;

    private PostgresAnalyticsStore(NpgsqlDataSource source, string display)
    {
        _source = source;
        Location = display;
        _queue = new CommitQueue(CommitGroupAsync, Writers);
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

    public override Task<CommitResult> CommitAsync(IReadOnlyList<AnalyticsEvent> events, CancellationToken ct) =>
        events.Count == 0 ? Task.FromResult(new CommitResult(0, 0)) : _queue.CommitAsync(events, ct);

    /// <summary>One transaction for every batch of the group; a batch's duplicates are ids stored before or earlier in the group.</summary>
    private async Task<IReadOnlyList<CommitResult>> CommitGroupAsync(IReadOnlyList<IReadOnlyList<AnalyticsEvent>> batches)
    {
        var unique = EventBatch.DistinctById(batches.SelectMany(b => b).ToList());
        return EventBatch.Results(batches, await InsertAsync(unique));
    }

    /// <summary>Stores the events not stored before, with their totals; answers the ids that were new.</summary>
    private async Task<HashSet<Guid>> InsertAsync(IReadOnlyList<AnalyticsEvent> unique)
    {
        var lookUpFirst = false;
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                await using var connection = await ConnectAsync(default);
                await using var transaction = await connection.BeginTransactionAsync();
                var fresh = unique;
                if (lookUpFirst)
                {
                    var stored = await PostgresEventCopy.StoredIdsAsync(connection, unique, default);
                    fresh = unique.Where(e => !stored.Contains(e.Id)).ToList();
                }
                if (fresh.Count > 0)
                {
                    await PostgresEventCopy.CopyAsync(connection, fresh, default);
                    await PostgresSummaryUpsert.AddAsync(connection, NewEventTotals.Of(fresh), default);
                }
                await transaction.CommitAsync();
                return fresh.Select(e => e.Id).ToHashSet();
            }
            catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.UniqueViolation && attempt < Attempts)
            {
                lookUpFirst = true;
            }
            catch (PostgresException e) when (e.SqlState is PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure && attempt < Attempts)
            {
                await Task.Delay(Random.Shared.Next(5, 20 * attempt));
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

    public override async ValueTask DisposeAsync()
    {
        await _queue.DisposeAsync();
        await _source.DisposeAsync();
    }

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
}
