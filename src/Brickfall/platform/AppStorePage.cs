namespace Brickfall.Platform;

/// <summary>What the store shows of an app: its title, description and a local icon file (empty for none).</summary>
public sealed record AppStorePage(string Title, string Description, string IconPath);
