namespace Brickfall.Runtime;

/// <summary>
/// Appends lines to <c>log.txt</c> and, once the next line would take it past the size limit,
/// moves it to <c>log.1.txt</c> (replacing the older one) and starts a fresh file.
/// Not thread-safe; <see cref="Debug"/> serialises access.
/// </summary>
internal sealed class RotatingLogFile : IDisposable
{
    public const string FileName = "log.txt";
    public const string PreviousFileName = "log.1.txt";

    private readonly string _previousPath;
    private FileStream _stream;
    private long _size;

    public RotatingLogFile(string directory, long maxBytes)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(maxBytes);
        Directory.CreateDirectory(directory);
        FilePath = Path.Combine(directory, FileName);
        _previousPath = Path.Combine(directory, PreviousFileName);
        MaxBytes = maxBytes;
        _stream = Open();
    }

    public string FilePath { get; }

    public long MaxBytes { get; set; }

    /// <summary>Appends one already-terminated line, rotating first if it would not fit.</summary>
    public void Write(ReadOnlySpan<byte> line)
    {
        if (_size > 0 && _size + line.Length > MaxBytes)
        {
            Rotate();
        }

        // Unbuffered stream: each line is one write() into the OS cache, so a crash loses nothing already logged.
        _stream.Write(line);
        _size += line.Length;
    }

    public void Dispose() => _stream.Dispose();

    private void Rotate()
    {
        _stream.Dispose();
        File.Move(FilePath, _previousPath, overwrite: true);
        _stream = Open();
    }

    private FileStream Open()
    {
        var stream = new FileStream(
            FilePath,
            FileMode.Append,
            FileAccess.Write,
            FileShare.ReadWrite | FileShare.Delete,
            bufferSize: 0);
        _size = stream.Length;
        return stream;
    }
}
