namespace Brickfall.Runtime;

/// <summary>A loaded sound. <see cref="Handle"/> belongs to the device that loaded it.</summary>
public sealed class AudioClip(string path, double lengthSeconds, object? handle)
{
    public string Path { get; } = path;
    public string Name => System.IO.Path.GetFileNameWithoutExtension(Path);
    public double LengthSeconds { get; } = lengthSeconds;
    public object? Handle { get; } = handle;
}
