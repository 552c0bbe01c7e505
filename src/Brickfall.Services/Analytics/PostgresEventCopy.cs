using Npgsql;
using NpgsqlTypes;

namespace Brickfall.Services.Analytics;

/// <summary>
/// The raw events' way into PostgreSQL: binary COPY, the server's bulk path, straight into "events", whose primary key
/// refuses an id stored before for the whole batch at once; and, for a batch that holds such an id, one look-up of
/// all its ids in the key's index.
/// </summary>
internal static class PostgresEventCopy
{
    private const string Copy = "COPY events (id, install, seq, session, time, day, name, network, kind, run, args, flagged, received, version, profile) FROM STDIN (FORMAT BINARY)";

    /// <summary>By day and id, the primary key of the events partitioned by day: only those days' keys are read.</summary>
    private const string Stored = "SELECT id FROM events WHERE day = ANY($2::date[]) AND id = ANY($1::uuid[])";

    /// <summary>Copies the events in; throws a unique violation when one of them was stored before.</summary>
    public static async Task CopyAsync(NpgsqlConnection connection, IReadOnlyList<AnalyticsEvent> events, CancellationToken ct)
    {
        var received = Unspecified(DateTime.UtcNow);
        await using var writer = await connection.BeginBinaryImportAsync(Copy, ct);
        foreach (var e in events)
        {
            // The rows go into the writer's buffer, which is sent whenever it fills: only those sends wait.
            writer.StartRow();
            writer.Write(e.Id, NpgsqlDbType.Uuid);
            writer.Write(e.Install, NpgsqlDbType.Text);
            if (e.Seq is { } seq) writer.Write(seq, NpgsqlDbType.Bigint);
            else writer.WriteNull();
            writer.Write(e.Session, NpgsqlDbType.Text);
            writer.Write(Unspecified(e.Time), NpgsqlDbType.Timestamp);
            writer.Write(e.Day, NpgsqlDbType.Date);
            writer.Write(e.Name, NpgsqlDbType.Text);
            writer.Write(e.Network, NpgsqlDbType.Text);
            writer.Write(e.Kind, NpgsqlDbType.Text);
            writer.Write(e.Run, NpgsqlDbType.Text);
            writer.Write(e.Args, NpgsqlDbType.Text);
            writer.Write(e.Flagged, NpgsqlDbType.Boolean);
            writer.Write(received, NpgsqlDbType.Timestamp);
            writer.Write(e.Version, NpgsqlDbType.Text);
            writer.Write(e.Profile, NpgsqlDbType.Text);
        }
        await writer.CompleteAsync(ct);
    }

    /// <summary>The ids of <paramref name="events"/> already in "events".</summary>
    public static async Task<HashSet<Guid>> StoredIdsAsync(NpgsqlConnection connection, IReadOnlyList<AnalyticsEvent> events, CancellationToken ct)
    {
        await using var command = new NpgsqlCommand(Stored, connection);
        command.Parameters.Add(new NpgsqlParameter { Value = events.Select(e => e.Id).ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Uuid });
        command.Parameters.Add(new NpgsqlParameter { Value = events.Select(e => e.Day).Distinct().ToArray(), NpgsqlDbType = NpgsqlDbType.Array | NpgsqlDbType.Date });
        var stored = new HashSet<Guid>();
        await using var reader = await command.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct)) stored.Add(reader.GetGuid(0));
        return stored;
    }

    /// <summary>The columns are "timestamp" (UTC by convention), which takes no DateTime marked as UTC.</summary>
    public static DateTime Unspecified(DateTime utc) => DateTime.SpecifyKind(utc, DateTimeKind.Unspecified);
}
