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

    /// <summary>Taken by every change of the maker's settings, so versions are handed out and committed in order ("BRKS").</summary>
    private const long SettingsLockKey = 0x4252_4B53;

    private static readonly TimeSpan PrepareRetry = TimeSpan.FromMilliseconds(500);

    private readonly NpgsqlDataSource _source;
    private readonly SemaphoreSlim _preparing = new(1, 1);
    private readonly EventPartitions _partitions = new();
    private readonly KnownCohorts _cohorts = new();
    private readonly CancellationTokenSource _disposed = new();
    private volatile bool _prepared;

    private readonly CommitQueue _queue;

    private PostgresAnalyticsStore(NpgsqlDataSource source, string display)
    {
        _source = source;
        Location = display;
        _queue = new CommitQueue(CommitGroupAsync, Writers);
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

    /// <summary>
    /// A store for reading only, such as a streaming standby: no schema step runs on it (a standby refuses writes, and
    /// has the primary's tables), every query is a read-only transaction as always.
    /// </summary>
    public static PostgresAnalyticsStore OpenReplica(string url)
    {
        var store = Create(url);
        store._prepared = true;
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
        if (events.Count == 0) return new CommitResult(0, 0);
        await EnsurePreparedAsync(ct);
        return await _queue.CommitAsync(events, ct);
    }

    /// <summary>One transaction for every batch of the group; a batch's duplicates are ids stored before or earlier in the group.</summary>
    private async Task<IReadOnlyList<CommitResult>> CommitGroupAsync(IReadOnlyList<CommitBatch> batches)
    {
        var unique = EventBatch.DistinctById(batches.SelectMany(b => b.Events).ToList());
        return EventBatch.Results(batches, await InsertAsync(batches, unique));
    }

    /// <summary>Stores the events not stored before, with their totals; answers the ids that were new.</summary>
    private async Task<HashSet<Guid>> InsertAsync(IReadOnlyList<CommitBatch> batches, IReadOnlyList<AnalyticsEvent> unique)
    {
        var lookUpFirst = false;
        for (var attempt = 1; ; attempt++)
        {
            Dictionary<CohortKey, DateOnly> cohorts = [];
            try
            {
                await using var connection = await ConnectAsync(default);
                await _partitions.EnsureAsync(connection, unique.Select(e => e.Day), default);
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
                    var totals = EventBatch.TotalsOf(batches, fresh);
                    cohorts = _cohorts.Unknown(totals.Cohorts);
                    await PostgresSummaryUpsert.AddAsync(connection, totals, cohorts, default);
                }
                await transaction.CommitAsync();
                _cohorts.Committed(cohorts);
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
            catch (PostgresException e) when (e.SqlState == PostgresErrorCodes.CheckViolation && attempt < Attempts)
            {
                // "no partition of relation events found for row": another instance dropped a day this one had made.
                _partitions.Forget();
            }
            catch (NpgsqlException e)
            {
                throw Unavailable($"PostgreSQL refused the commit: {e.Message}", e);
            }
        }
    }

    /// <summary>
    /// Drops the raw events of every day before <paramref name="first"/> (whole day tables; the summary tables keep
    /// their counts); answers the days dropped.
    /// </summary>
    public async Task<IReadOnlyList<DateOnly>> DropRawDaysBeforeAsync(DateOnly first, CancellationToken ct)
    {
        await EnsurePreparedAsync(ct);
        try
        {
            await using var connection = await ConnectAsync(ct);
            return await _partitions.DropBeforeAsync(connection, first, ct);
        }
        catch (NpgsqlException e)
        {
            throw Unavailable($"PostgreSQL refused to drop old days: {e.Message}", e);
        }
    }

    internal override Task<IReadOnlyList<object?[]>> QueryAsync(string sql, IReadOnlyList<object?> args, CancellationToken ct) =>
        QueryAsync(sql, args, "", ct);

    /// <summary>
    /// The console's reads. Its joins of every install's cohort with its days take one hash join each; a nested loop
    /// of index look-ups, which the planner picks when it underestimates the installs in the range's cohorts, took
    /// twice as long at ten million events.
    /// </summary>
    public override Task<IReadOnlyList<object?[]>> ReadAsync(Reads.FigureTable table, Reads.FigureQuery query, CancellationToken ct) =>
        QueryAsync(Reads.FigureSql.For(table), Reads.FigureSql.Parameters(table, query), " SET LOCAL enable_nestloop = off;", ct);

    private async Task<IReadOnlyList<object?[]>> QueryAsync(string sql, IReadOnlyList<object?> args, string settings, CancellationToken ct)
    {
        await EnsurePreparedAsync(ct);
        try
        {
            await using var connection = await ConnectAsync(ct);
            await using var transaction = await connection.BeginTransactionAsync(System.Data.IsolationLevel.ReadCommitted, ct);
            // The console's sorts and hashes over a month of players' days pass the default 4 MB and would spill to disk.
            await using (var readOnly = new NpgsqlCommand("SET TRANSACTION READ ONLY; SET LOCAL work_mem = '64MB';" + settings, connection, transaction))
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
        await _queue.DisposeAsync();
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
}
