using System.Numerics;

namespace Brickfall.Platform;

/// <summary>A banner on screen as a player sees it: which one, how many ads it has shown, its network, its middle on the screen.</summary>
public sealed record ShownBanner(object Banner, int Impressions, string Network, Vector2 Middle);
