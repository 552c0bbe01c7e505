namespace Brickfall.Phone;

/// <summary>What the store page shows of an app; the icon is a local picture file, empty for none.</summary>
public sealed record StorePage(string Title, string Description, string IconPath);
