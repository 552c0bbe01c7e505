using System.IO.MemoryMappedFiles;

namespace Brickfall.Phone.Analytics;

/// <summary>
/// The next sequence number of the install, kept beside the segments in a small mapped file ("next_seq") so that it
/// outlives them: a segment that is removed or damaged, or the whole outbox sent and gone, or a run that could only
/// keep its events in memory on a full disk. Written after every event, as a store into the mapping (so a kill keeps
/// it), with its bitwise complement beside it; a value whose complement does not match is read as the larger of the
/// two it could be, since a number given twice is worse than a number skipped.
/// </summary>
internal sealed unsafe class OutboxSequenceFile : IDisposable
{
    public const string FileName = "next_seq";
    private const int Size = 24;
    private const ulong Magic = 0x5145_5358_4254_4642; // "BFTBXSEQ"
    /// <summary>Far beyond any real count, well inside a JSON number's exact range.</summary>
    private const long Implausible = 1L << 52;

    private readonly MemoryMappedFile? _file;
    private readonly MemoryMappedViewAccessor? _view;
    private readonly byte* _base;
    private bool _disposed;

    private OutboxSequenceFile(MemoryMappedFile? file, MemoryMappedViewAccessor? view)
    {
        _file = file;
        _view = view;
        if (view is null) return;
        byte* pointer = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref pointer);
        _base = pointer + view.PointerOffset;
    }

    /// <summary>The number the file holds, or 0 when it is new, damaged beyond reading or could not be made.</summary>
    public long Stored { get; private set; }

    /// <summary>Opens or makes the file in <paramref name="folder"/>; held in memory when the folder refuses it.</summary>
    public static OutboxSequenceFile Open(string? folder)
    {
        if (folder is null) return new OutboxSequenceFile(null, null);
        MemoryMappedFile? file = null;
        try
        {
            var stream = new FileStream(Path.Combine(folder, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read);
            if (stream.Length != Size) stream.SetLength(Size);
            file = MemoryMappedFile.CreateFromFile(stream, null, Size, MemoryMappedFileAccess.ReadWrite, HandleInheritability.None, leaveOpen: false);
            var sequence = new OutboxSequenceFile(file, file.CreateViewAccessor(0, Size));
            sequence.Stored = sequence.Read();
            return sequence;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file?.Dispose();
            return new OutboxSequenceFile(null, null);
        }
    }

    /// <summary>True when the number lives only in memory (the folder refused the file).</summary>
    public bool InMemory => _view is null;

    /// <summary>Records that <paramref name="next"/> is the number the next event gets.</summary>
    public void Write(long next)
    {
        // Without the file the number lives on only in the outbox's own memory, for this run.
        if (_view is null || _disposed) return;
        *(ulong*)_base = Magic;
        Volatile.Write(ref *(long*)(_base + 8), next);
        Volatile.Write(ref *(long*)(_base + 16), ~next);
    }

    public void Dispose()
    {
        if (_view is null || _disposed) return;
        _disposed = true;
        _view.SafeMemoryMappedViewHandle.ReleasePointer();
        _view.Dispose();
        _file!.Dispose();
    }

    private long Read()
    {
        if (*(ulong*)_base != Magic) return 0;
        var value = *(long*)(_base + 8);
        var check = ~*(long*)(_base + 16);
        long best = 0;
        foreach (var candidate in value == check ? [value] : (ReadOnlySpan<long>)[value, check])
            if (candidate is > 0 and < Implausible) best = Math.Max(best, candidate);
        return best;
    }
}
