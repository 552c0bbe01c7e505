namespace Brickfall.Runtime;

/// <summary>
/// Appends lines to <c>log.txt</c> and, once the next line would take it past the size limit, shifts the old
/// copies up (<c>log.1.txt</c> to <c>log.2.txt</c> …, dropping the oldest beyond <see cref="OldCopies"/>), moves it
/// to <c>log.1.txt</c> and starts a fresh file.
/// Not thread-safe; <see cref="Debug"/> serialises access.
/// </summary>
internal sealed class RotatingLogFile : IDisposable
{
    public const string FileName = "log.txt";
    public const string PreviousFileName = "log.1.txt";

    /// <summary>Old files kept besides <c>log.txt</c>: with the 4 MiB default, 16 MiB in all, hours of play.</summary>
    public const int OldCopies = 3;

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
        var folder = Path.GetDirectoryName(FilePath)!;
        for (var n = OldCopies - 1; n >= 1; n--)
        {
            var older = Path.Combine(folder, $"log.{n}.txt");
            if (File.Exists(older)) File.Move(older, Path.Combine(folder, $"log.{n + 1}.txt"), overwrite: true);
        }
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
