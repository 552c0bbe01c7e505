namespace Brickfall.Services.Analytics;

/// <summary>What a commit did: events newly stored, and events skipped because their id was stored before.</summary>
public sealed record CommitResult(int Committed, int Duplicates);
