namespace Brickfall.Platform;

/// <summary>A local picture file that is ready to show: its full path and its size in pixels.</summary>
public sealed record Texture(string Path, int Width, int Height);
