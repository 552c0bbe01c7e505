namespace Brickfall.Phone.Analytics;

/// <summary>
/// What opening one outbox segment found: damaged stretches stepped over, how many events they held (from the
/// numbers on either side; at least one each), whether the header had to be repaired, and the numbers of the first
/// and last whole records (0 when there is none).
/// </summary>
internal readonly record struct OutboxDamage(int Holes, long LostEvents, int RepairedHeaders, long FirstWholeSeq, long LastWholeSeq);
