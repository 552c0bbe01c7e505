namespace Brickfall.Services.Analytics;

/// <summary>Helpers both stores share for a batch about to be committed.</summary>
internal static class EventBatch
{
    /// <summary>The batch with a repeated id kept once (the first), in id order so concurrent commits lock rows alike.</summary>
    public static IReadOnlyList<AnalyticsEvent> DistinctById(IReadOnlyList<AnalyticsEvent> events)
    {
        var seen = new HashSet<Guid>(events.Count);
        var unique = new List<AnalyticsEvent>(events.Count);
        foreach (var e in events)
            if (seen.Add(e.Id)) unique.Add(e);
        unique.Sort((a, b) => a.Id.CompareTo(b.Id));
        return unique;
    }

    /// <summary>Each batch's answer: its events among <paramref name="inserted"/> (each id counted once, for the first batch holding it) and the rest as duplicates.</summary>
    public static IReadOnlyList<CommitResult> Results(IReadOnlyList<CommitBatch> batches, HashSet<Guid> inserted) =>
        batches.Select(batch =>
        {
            var committed = batch.Events.Count(e => inserted.Remove(e.Id));
            return new CommitResult(committed, batch.Events.Count - committed);
        }).ToList();

    /// <summary>
    /// What the <paramref name="inserted"/> events of a group add to the summary tables: the batches' own totals added
    /// up when every event of every batch was new (the usual case), else made again from the new events alone.
    /// </summary>
    public static NewEventTotals TotalsOf(IReadOnlyList<CommitBatch> batches, IReadOnlyList<AnalyticsEvent> inserted)
    {
        if (inserted.Count != batches.Sum(b => b.Events.Count)) return NewEventTotals.Of(inserted);
        var totals = new NewEventTotals();
        foreach (var batch in batches) totals.Add(batch.Totals);
        return totals;
    }
}
