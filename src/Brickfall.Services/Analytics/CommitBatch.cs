namespace Brickfall.Services.Analytics;

/// <summary>One caller's batch waiting for a group commit, with what it would add to the summary tables if all of it were new.</summary>
internal sealed record CommitBatch(IReadOnlyList<AnalyticsEvent> Events, NewEventTotals Totals);
