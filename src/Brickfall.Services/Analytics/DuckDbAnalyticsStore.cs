using System.Data.Common;
using Brickfall.Services.Analytics.Schema;
using Brickfall.Services.Settings;
using DuckDB.NET.Data;

namespace Brickfall.Services.Analytics;

/// <summary>
/// The embedded store: one DuckDB file that this process alone owns (DuckDB locks it against every other process).
/// A commit looks the batch's ids up among those stored (one join against a temporary table of the ids), appends the
/// new events to "events" with DuckDB's appender and adds them to the summary tables (the rollup, "player_days",
/// "arg_counts", "games" and "install_cohorts"), all in one transaction. This store is the file's only
/// writer and commits one group at a time, so it keeps the ids unique itself rather than through a primary-key index
/// (see <see cref="Schema.SchemaSteps"/>); batches that
/// arrive meanwhile share the next transaction (<see cref="CommitQueue"/>). One connection serves every call in turn.
/// </summary>
public sealed class DuckDbAnalyticsStore : SqlAnalyticsStore, ISchemaSession
{
    public const string FileName = "analytics.duckdb";

    /// <summary>
    /// The threads the services give DuckDB. The console's answers are small (a month of summary rows): its whole
    /// figures answer took 17–21 ms on one thread and 57–71 ms on fifteen at a million events here, since DuckDB
    /// spreads even a small query over every thread; commits of grouped batches were no faster on more.
    /// </summary>
    public const int ServiceThreads = 1;

    /// <summary>
    /// The memory the services let DuckDB keep (its buffer pool, by default 80 % of the machine's memory). Left at
    /// the default, the process grew with the store's file, from 953 MB after a million events to 1,693 MB after ten
    /// million, holding blocks of raw events that no read comes back to; the summary tables the console reads and the
    /// commits' working sets fit well inside this.
    /// </summary>
    public const string ServiceMemoryLimit = "256MB";

    private const string StagingIds = "staging_ids";
    private const string StagingRollup = "staging_rollup";
    private const string StagingPlayers = "staging_player_days";
    private const string StagingArgs = "staging_arg_counts";
    private const string StagingGames = "staging_games";
    private const string StagingCohorts = "staging_install_cohorts";

    private static readonly string[] SummaryTables = ["rollup", "player_days", "arg_counts", "games", "install_cohorts"];

    private readonly DuckDBConnection _connection;
    private readonly SemaphoreSlim _turn = new(1, 1);

    private readonly CommitQueue _queue;

    private DuckDbAnalyticsStore(DuckDBConnection connection)
    {
        _connection = connection;
        _queue = new CommitQueue(CommitGroupAsync);
    }

    /// <summary>Where the store lives: the file in <paramref name="folder"/>, or memory when there is no folder.</summary>
    public string Location { get; private init; } = ":memory:";

    /// <summary>Opens (creating when missing) the store in <paramref name="folder"/>, or an in-memory one for null.</summary>
    public static async Task<DuckDbAnalyticsStore> OpenAsync(string? folder, int? threads = null, string? memoryLimit = null, CancellationToken ct = default)
    {
        var location = folder is null ? ":memory:" : Path.Combine(Path.GetFullPath(folder), FileName);
        if (folder is not null) Directory.CreateDirectory(folder);
        var connection = new DuckDBConnection($"DataSource={location}");
        try
        {
            await connection.OpenAsync(ct);
            var store = new DuckDbAnalyticsStore(connection) { Location = location };
            if (threads is { } n) await store.ExecuteAsync($"SET threads = {n}", ct);
            if (memoryLimit is not null) await store.ExecuteAsync($"SET memory_limit = '{memoryLimit}'", ct);
            store.Schema = await store.MigrateAsync(ct);
            await store.CreateStagingAsync(ct);
            return store;
        }
        catch (DuckDBException e) when (e.Message.Contains("Could not set lock on file", StringComparison.Ordinal))
        {
            await connection.DisposeAsync();
            throw new StoreHeldException($"the DuckDB store {location} is held by another process ({e.Message.ReplaceLineEndings(" ")}); give each services process its own --data folder, or share a PostgreSQL store", e);
        }
        catch (DuckDBException e)
        {
            await connection.DisposeAsync();
            throw new StoreUnavailableException($"cannot open {location}: {e.Message}", e);
        }
        catch (StoreTooNewException)
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    /// <summary>What opening did to the schema (see <see cref="SchemaMigrator"/>).</summary>
    public SchemaOutcome Schema { get; private set; } = new(0, 0, true, null);

    SchemaEngine ISchemaSession.Engine => SchemaEngine.DuckDb;

    Task ISchemaSession.ExecuteAsync(string sql, CancellationToken ct) => ExecuteAsync(sql, ct);

    Task<IReadOnlyList<object?[]>> ISchemaSession.QueryAsync(string sql, CancellationToken ct) => QueryUnlockedAsync(sql, [], ct);

    async Task<long> ISchemaSession.RebuildSummariesAsync(CancellationToken ct)
    {
        foreach (var table in SummaryTables) await ExecuteAsync($"DELETE FROM {table}", ct);
        await CreateStagingAsync(ct);
        await using var select = _connection.CreateCommand();
        select.CommandText = StoredEvents.SelectAll;
        var (totals, read) = await StoredEvents.TotalAsync(select, ct);
        await AddToRollupAsync(totals.Counts);
        await AddToPlayerDaysAsync(totals.PlayerDays);
        await AddToArgCountsAsync(totals.ArgCounts);
        await AddToGamesAsync(totals.Games);
        await AddToCohortsAsync(totals.Cohorts);
        return read;
    }

    /// <summary>Runs the missing schema steps in one transaction; a failing step leaves the file as it was.</summary>
    private async Task<SchemaOutcome> MigrateAsync(CancellationToken ct)
    {
        await using var transaction = await _connection.BeginTransactionAsync(ct);
        try
        {
            var outcome = await SchemaMigrator.MigrateAsync(this, Location, SchemaSteps.All, ct);
            await transaction.CommitAsync(ct);
            return outcome;
        }
        catch
        {
            await transaction.RollbackAsync(CancellationToken.None);
            throw;
        }
    }

    /// <summary>The session's own tables a commit fills before it moves their rows on, shaped as the tables they feed.</summary>
    private async Task CreateStagingAsync(CancellationToken ct)
    {
        await ExecuteAsync($"CREATE TEMP TABLE IF NOT EXISTS {StagingIds} (id UUID NOT NULL)", ct);
        await ExecuteAsync($"CREATE TEMP TABLE IF NOT EXISTS {StagingRollup} AS SELECT * FROM rollup LIMIT 0", ct);
        await ExecuteAsync($"CREATE TEMP TABLE IF NOT EXISTS {StagingPlayers} AS SELECT * FROM player_days LIMIT 0", ct);
        await ExecuteAsync($"CREATE TEMP TABLE IF NOT EXISTS {StagingArgs} AS SELECT * FROM arg_counts LIMIT 0", ct);
        await ExecuteAsync($"CREATE TEMP TABLE IF NOT EXISTS {StagingGames} AS SELECT * FROM games LIMIT 0", ct);
        await ExecuteAsync($"CREATE TEMP TABLE IF NOT EXISTS {StagingCohorts} AS SELECT * FROM install_cohorts LIMIT 0", ct);
    }

    public override Task<CommitResult> CommitAsync(IReadOnlyList<AnalyticsEvent> events, CancellationToken ct) =>
        events.Count == 0 ? Task.FromResult(new CommitResult(0, 0)) : _queue.CommitAsync(events, ct);

    /// <summary>One transaction for every batch of the group; a batch's duplicates are ids stored before or earlier in the group.</summary>
    private async Task<IReadOnlyList<CommitResult>> CommitGroupAsync(IReadOnlyList<CommitBatch> batches)
    {
        var unique = EventBatch.DistinctById(batches.SelectMany(b => b.Events).ToList());
        await _turn.WaitAsync();
        try
        {
            await using var transaction = await _connection.BeginTransactionAsync();
            HashSet<Guid> inserted;
            try
            {
                inserted = await InsertAsync(unique);
                var totals = EventBatch.TotalsOf(batches, inserted.Count == unique.Count ? unique : unique.Where(e => inserted.Contains(e.Id)).ToList());
                await AddToRollupAsync(totals.Counts);
                await AddToPlayerDaysAsync(totals.PlayerDays);
                await AddToArgCountsAsync(totals.ArgCounts);
                await AddToGamesAsync(totals.Games);
                await AddToCohortsAsync(totals.Cohorts);
                await ExecuteAsync($"DELETE FROM {StagingIds}", default);
                await transaction.CommitAsync();
            }
            catch (Exception e) when (e is DuckDBException or InvalidOperationException)
            {
                await transaction.RollbackAsync(CancellationToken.None);
                throw new StoreUnavailableException($"DuckDB refused the commit: {e.Message}", e);
            }
            return EventBatch.Results(batches, inserted);
        }
        finally
        {
            _turn.Release();
        }
    }

    /// <summary>
    /// A read, inside a transaction that is always rolled back: DuckDB has no read-only transactions on a connection
    /// that also writes, so a statement that would change something changes nothing.
    /// </summary>
    internal override async Task<IReadOnlyList<object?[]>> QueryAsync(string sql, IReadOnlyList<object?> args, CancellationToken ct)
    {
        await _turn.WaitAsync(ct);
        try
        {
            await using var transaction = await _connection.BeginTransactionAsync(ct);
            try
            {
                return await QueryUnlockedAsync(sql, args, ct);
            }
            finally
            {
                await transaction.RollbackAsync(CancellationToken.None);
            }
        }
        catch (DuckDBException e)
        {
            throw new StoreUnavailableException($"DuckDB refused the query: {e.Message}", e);
        }
        finally
        {
            _turn.Release();
        }
    }

    protected override async Task<T> InTransactionAsync<T>(Func<SqlRunner, Task<T>> work, CancellationToken ct)
    {
        await _turn.WaitAsync(ct);
        try
        {
            await using var transaction = await _connection.BeginTransactionAsync(ct);
            try
            {
                var result = await work((sql, args) => QueryUnlockedAsync(sql, args, ct));
                await transaction.CommitAsync(ct);
                return result;
            }
            catch (DuckDBException e)
            {
                await transaction.RollbackAsync(CancellationToken.None);
                throw new StoreUnavailableException($"DuckDB refused the change: {e.Message}", e);
            }
        }
        finally
        {
            _turn.Release();
        }
    }

    /// <summary>A query for a caller that already has the connection's turn.</summary>
    private async Task<IReadOnlyList<object?[]>> QueryUnlockedAsync(string sql, IReadOnlyList<object?> args, CancellationToken ct = default)
    {
        await using var command = _connection.CreateCommand();
        command.CommandText = sql;
        foreach (var arg in args) command.Parameters.Add(new DuckDBParameter(arg!));
        await using var reader = await command.ExecuteReaderAsync(ct);
        return await QueryRows.ReadAsync(reader, ct);
    }

    public override async ValueTask DisposeAsync()
    {
        await _queue.DisposeAsync();
        await _turn.WaitAsync();
        await _connection.DisposeAsync();
        _turn.Dispose();
    }

    /// <summary>
    /// Looks the batch's ids up among the stored ones in one join, then appends the new events straight to "events";
    /// answers the ids that were new. The ids are version-7 UUIDs, ordered by time, so looking only between the
    /// batch's lowest and highest id lets DuckDB skip every stored row group outside that span.
    /// </summary>
    private async Task<HashSet<Guid>> InsertAsync(IReadOnlyList<AnalyticsEvent> events)
    {
        using (var appender = _connection.CreateAppender("temp", "main", StagingIds))
        {
            foreach (var e in events) appender.CreateRow().AppendValue(e.Id).EndRow();
        }
        var stored = await QueryUnlockedAsync($"""
            SELECT CAST(id AS TEXT) FROM events
            WHERE id >= (SELECT min(id) FROM {StagingIds}) AND id <= (SELECT max(id) FROM {StagingIds}) AND id IN (SELECT id FROM {StagingIds})
            """, []);
        var ids = events.Select(e => e.Id).ToHashSet();
        foreach (var row in stored) ids.Remove(Guid.Parse((string)row[0]!));

        var received = DateTime.UtcNow;
        using (var appender = _connection.CreateAppender("events"))
        {
            foreach (var e in events)
            {
                if (!ids.Contains(e.Id)) continue;
                var row = appender.CreateRow()
                    .AppendValue(e.Id).AppendValue(e.Install);
                row = e.Seq is { } seq ? row.AppendValue(seq) : row.AppendNullValue();
                row.AppendValue(e.Session).AppendValue(e.Time).AppendValue(e.Day).AppendValue(e.Name).AppendValue(e.Network).AppendValue(e.Kind)
                    .AppendValue(e.Run).AppendValue(e.Args).AppendValue(e.Flagged).AppendValue(received).AppendValue(e.Version).AppendValue(e.Profile).EndRow();
            }
        }
        return ids;
    }

    private async Task AddToRollupAsync(Dictionary<RollupKey, long> newRows)
    {
        if (newRows.Count == 0) return;
        using (var appender = _connection.CreateAppender("temp", "main", StagingRollup))
        {
            foreach (var (key, count) in newRows)
                appender.CreateRow().AppendValue(key.Day).AppendValue(key.Name).AppendValue(key.Network).AppendValue(key.Kind)
                    .AppendValue(key.Run).AppendValue(key.Version).AppendValue(key.Profile).AppendValue(count).EndRow();
        }
        await ExecuteAsync($"INSERT INTO rollup SELECT * FROM {StagingRollup} {AnalyticsSql.RollupUpsert}", default);
        await ExecuteAsync($"DELETE FROM {StagingRollup}", default);
    }

    private async Task AddToPlayerDaysAsync(Dictionary<PlayerDayKey, PlayerDay> days)
    {
        if (days.Count == 0) return;
        using (var appender = _connection.CreateAppender("temp", "main", StagingPlayers))
        {
            foreach (var (key, day) in days)
                appender.CreateRow().AppendValue(key.Day).AppendValue(key.Install).AppendValue(key.Run).AppendValue(key.Version).AppendValue(key.Profile)
                    .AppendValue(day.Sessions).AppendValue(day.Games).AppendValue(day.TopFloor)
                    .AppendValue(day.Impressions).AppendValue(day.ValueMicros).EndRow();
        }
        await ExecuteAsync($"INSERT INTO player_days SELECT * FROM {StagingPlayers} {AnalyticsSql.PlayerDaysUpsert}", default);
        await ExecuteAsync($"DELETE FROM {StagingPlayers}", default);
    }

    private async Task AddToArgCountsAsync(Dictionary<ArgCountKey, (long Count, double Total)> counts)
    {
        if (counts.Count == 0) return;
        using (var appender = _connection.CreateAppender("temp", "main", StagingArgs))
        {
            foreach (var (key, (count, total)) in counts)
                appender.CreateRow().AppendValue(key.Day).AppendValue(key.Name).AppendValue(key.Arg).AppendValue(key.Run)
                    .AppendValue(key.Version).AppendValue(key.Profile).AppendValue(count).AppendValue(total).EndRow();
        }
        await ExecuteAsync($"INSERT INTO arg_counts SELECT * FROM {StagingArgs} {AnalyticsSql.ArgCountsUpsert}", default);
        await ExecuteAsync($"DELETE FROM {StagingArgs}", default);
    }

    private async Task AddToGamesAsync(Dictionary<GameKey, GameSummary> games)
    {
        if (games.Count == 0) return;
        using (var appender = _connection.CreateAppender("temp", "main", StagingGames))
        {
            foreach (var (key, game) in games)
            {
                var row = appender.CreateRow().AppendValue(key.Game).AppendValue(key.Run);
                (game.StartDay is { } day ? row.AppendValue(day) : row.AppendNullValue())
                    .AppendValue(game.Version).AppendValue(game.Profile).AppendValue(game.TopFloor).EndRow();
            }
        }
        await ExecuteAsync($"INSERT INTO games SELECT * FROM {StagingGames} {AnalyticsSql.GamesUpsert}", default);
        await ExecuteAsync($"DELETE FROM {StagingGames}", default);
    }

    private async Task AddToCohortsAsync(Dictionary<CohortKey, DateOnly> cohorts)
    {
        if (cohorts.Count == 0) return;
        using (var appender = _connection.CreateAppender("temp", "main", StagingCohorts))
        {
            foreach (var (key, day) in cohorts)
                appender.CreateRow().AppendValue(key.Install).AppendValue(key.Run).AppendValue(key.Version).AppendValue(key.Profile).AppendValue(day).EndRow();
        }
        await ExecuteAsync($"INSERT INTO install_cohorts SELECT * FROM {StagingCohorts} {AnalyticsSql.InstallCohortsUpsert}", default);
        await ExecuteAsync($"DELETE FROM {StagingCohorts}", default);
    }

    private async Task ExecuteAsync(string sql, CancellationToken ct)
    {
        await using DbCommand command = _connection.CreateCommand();
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync(ct);
    }
}
