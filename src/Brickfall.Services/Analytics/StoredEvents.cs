using System.Data.Common;

namespace Brickfall.Services.Analytics;

/// <summary>Reads raw events back from the "events" table, in the shape they were committed in.</summary>
internal static class StoredEvents
{
    public const string SelectAll = "SELECT id, install, seq, session, time, name, network, kind, run, args, flagged, coalesce(version, ''), coalesce(profile, '') FROM events";

    /// <summary>The current row of a reader over <see cref="SelectAll"/>.</summary>
    public static AnalyticsEvent Read(DbDataReader reader) => new(
        reader.GetFieldValue<Guid>(0),
        reader.GetString(1),
        reader.IsDBNull(2) ? null : reader.GetInt64(2),
        reader.GetString(3),
        DateTime.SpecifyKind(reader.GetDateTime(4), DateTimeKind.Utc),
        reader.GetString(5),
        reader.GetString(6),
        reader.GetString(7),
        reader.GetString(8),
        reader.GetString(9),
        reader.GetBoolean(10),
        reader.GetString(11),
        reader.GetString(12));

    /// <summary>The summary tables' totals over every stored event; <paramref name="read"/> counts the events.</summary>
    public static async Task<(NewEventTotals Totals, long Read)> TotalAsync(DbCommand selectAll, CancellationToken ct)
    {
        var totals = new NewEventTotals();
        long read = 0;
        await using var reader = await selectAll.ExecuteReaderAsync(ct);
        while (await reader.ReadAsync(ct))
        {
            totals.Add(Read(reader));
            read++;
        }
        return (totals, read);
    }
}
