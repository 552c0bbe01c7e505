using System.Collections.Concurrent;
using System.Globalization;
using Npgsql;

namespace Brickfall.Services.Analytics;

/// <summary>
/// PostgreSQL's raw events partitioned by day: one table per day ("events_20261220"), made the first time a commit
/// brings that day, and dropped whole by the retention setting while the summary tables keep that day's counts. The
/// primary key is (day, id): an event's day comes from its own time, so a batch sent again lands on the same day and
/// is refused as before. Making and dropping take an advisory lock, so instances never race on the catalogue.
/// </summary>
internal sealed class EventPartitions
{
    /// <summary>Schema step: the raw events of a store made before become a table partitioned by day, rows and all.</summary>
    public static readonly string[] Partition =
    [
        "ALTER TABLE events RENAME TO events_unpartitioned",
        "ALTER INDEX events_pkey RENAME TO events_unpartitioned_pkey",
        "CREATE TABLE events (LIKE events_unpartitioned INCLUDING DEFAULTS, PRIMARY KEY (day, id)) PARTITION BY RANGE (day)",
        """
        DO $$
        DECLARE d date;
        BEGIN
            FOR d IN SELECT DISTINCT day FROM events_unpartitioned LOOP
                EXECUTE format('CREATE TABLE %I PARTITION OF events FOR VALUES FROM (%L) TO (%L)', 'events_' || to_char(d, 'YYYYMMDD'), d, d + 1);
            END LOOP;
        END $$
        """,
        "INSERT INTO events SELECT * FROM events_unpartitioned",
        "DROP TABLE events_unpartitioned",
    ];

    /// <summary>"BRKP" in ASCII: taken while a day's table is made or dropped.</summary>
    private const long LockKey = 0x4252_4B50;

    private const string Days = """
        SELECT c.relname FROM pg_inherits i JOIN pg_class c ON c.oid = i.inhrelid JOIN pg_class p ON p.oid = i.inhparent
        WHERE p.relname = 'events' AND p.relnamespace = to_regnamespace(current_schema())::oid
        """;

    private readonly ConcurrentDictionary<DateOnly, bool> _made = new();

    public static string TableOf(DateOnly day) => "events_" + day.ToString("yyyyMMdd", CultureInfo.InvariantCulture);

    /// <summary>Makes the tables of the days among <paramref name="days"/> that this instance has not seen made.</summary>
    public async Task EnsureAsync(NpgsqlConnection connection, IEnumerable<DateOnly> days, CancellationToken ct)
    {
        var missing = days.Distinct().Where(d => !_made.ContainsKey(d)).Order().ToList();
        if (missing.Count == 0) return;
        await using var transaction = await connection.BeginTransactionAsync(ct);
        await using (var turn = new NpgsqlCommand($"SELECT pg_advisory_xact_lock({LockKey})", connection, transaction))
            await turn.ExecuteNonQueryAsync(ct);
        foreach (var day in missing)
        {
            var from = day.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
            var to = day.AddDays(1).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
            await using var make = new NpgsqlCommand($"CREATE TABLE IF NOT EXISTS {TableOf(day)} PARTITION OF events FOR VALUES FROM ('{from}') TO ('{to}')", connection, transaction);
            await make.ExecuteNonQueryAsync(ct);
        }
        await transaction.CommitAsync(ct);
        foreach (var day in missing) _made[day] = true;
    }

    /// <summary>Another instance dropped a day this one had seen: look again on the next commit.</summary>
    public void Forget() => _made.Clear();

    /// <summary>The days that have a table now, oldest first.</summary>
    public static async Task<IReadOnlyList<DateOnly>> ListAsync(NpgsqlConnection connection, NpgsqlTransaction? transaction, CancellationToken ct)
    {
        await using var command = new NpgsqlCommand(Days, connection, transaction);
        var days = new List<DateOnly>();
        await using var reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
            if (DayOf(reader.GetString(0)) is { } day) days.Add(day);
        days.Sort();
        return days;
    }

    /// <summary>Drops the raw events of every day before <paramref name="first"/>, whole tables at a time; answers the days dropped.</summary>
    public async Task<IReadOnlyList<DateOnly>> DropBeforeAsync(NpgsqlConnection connection, DateOnly first, CancellationToken ct)
    {
        await using var transaction = await connection.BeginTransactionAsync(ct);
        await using (var turn = new NpgsqlCommand($"SELECT pg_advisory_xact_lock({LockKey})", connection, transaction))
            await turn.ExecuteNonQueryAsync(ct);
        var old = (await ListAsync(connection, transaction, ct)).Where(d => d < first).ToList();
        foreach (var day in old)
        {
            await using var drop = new NpgsqlCommand($"DROP TABLE IF EXISTS {TableOf(day)}", connection, transaction);
            await drop.ExecuteNonQueryAsync(ct);
        }
        await transaction.CommitAsync(ct);
        foreach (var day in old) _made.TryRemove(day, out _);
        return old;
    }

    private static DateOnly? DayOf(string table) =>
        table.StartsWith("events_", StringComparison.Ordinal)
        && DateOnly.TryParseExact(table["events_".Length..], "yyyyMMdd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day) ? day : null;
}
