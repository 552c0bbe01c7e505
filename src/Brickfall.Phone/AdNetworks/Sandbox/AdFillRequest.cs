namespace Brickfall.Phone.AdNetworks;

/// <summary>One ad asked of the network's ad server: which network, which kind and for which unit (placement) id.</summary>
public sealed record AdFillRequest(string Network, AdKind Kind, string UnitId);
