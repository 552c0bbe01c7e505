using System.Collections.Concurrent;

namespace Brickfall.Services.Analytics;

/// <summary>
/// The first days this process has committed to "install_cohorts", so a commit sends only the installs it may change:
/// a new one, or one whose day in the group is earlier than any this process stored for it. A stored first day only
/// ever moves earlier (another instance may have moved it further), so an install whose group day is not earlier
/// than the day remembered here cannot change the row, and skipping it gives the same table. Days are remembered only
/// once their transaction has committed; past <see cref="Capacity"/> installs new ones are simply always sent.
/// </summary>
internal sealed class KnownCohorts
{
    public const int Capacity = 200_000;

    private readonly ConcurrentDictionary<CohortKey, DateOnly> _days = new();

    /// <summary>The cohorts of <paramref name="group"/> that may change the table.</summary>
    public Dictionary<CohortKey, DateOnly> Unknown(Dictionary<CohortKey, DateOnly> group)
    {
        var unknown = new Dictionary<CohortKey, DateOnly>();
        foreach (var (key, day) in group)
            if (!_days.TryGetValue(key, out var known) || day < known) unknown[key] = day;
        return unknown;
    }

    /// <summary>After the commit that stored <paramref name="sent"/>: their days are in the table, or earlier ones.</summary>
    public void Committed(Dictionary<CohortKey, DateOnly> sent)
    {
        foreach (var (key, day) in sent)
        {
            if (_days.TryGetValue(key, out var known)) _days[key] = day < known ? day : known;
            else if (_days.Count < Capacity) _days.TryAdd(key, day);
        }
    }
}
