namespace Brickfall.Services.MakerConsole;

/// <summary>One network and kind: impressions, what they paid (USD, sandbox prices) and the eCPM.</summary>
public sealed record NetworkRevenue(string Network, string Kind, long Impressions, double Revenue, double? Ecpm);
