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
    public static IReadOnlyList<CommitResult> Results(IReadOnlyList<IReadOnlyList<AnalyticsEvent>> batches, HashSet<Guid> inserted) =>
        batches.Select(batch =>
        {
            var committed = batch.Count(e => inserted.Remove(e.Id));
            return new CommitResult(committed, batch.Count - committed);
        }).ToList();
}
