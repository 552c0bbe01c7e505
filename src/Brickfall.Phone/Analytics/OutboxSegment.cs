using System.IO.MemoryMappedFiles;
using System.Runtime.InteropServices;

namespace Brickfall.Phone.Analytics;

/// <summary>
/// One fixed-size piece of the outbox: a file mapped into memory (or, when the disk refuses, plain memory). Writing a
/// record is a copy into the mapping, so it is on its way to the disk the moment it is made and survives a kill of the
/// process. Layout: a 64-byte header (magic, the sequence number of the first record, how far the server has taken
/// the records), then records of [length:4][unused:4][seq:8][line], each starting at a multiple of 8. The length is
/// written last, so a record cut off by a kill has length 0 and reads as the end.
/// </summary>
internal sealed unsafe class OutboxSegment : IDisposable
{
    public const string Extension = ".seg";
    public const int HeaderSize = 64;
    public const int RecordHeaderSize = 16;
    private const ulong Magic = 0x3158_4254_554F_4642; // "BFOUTBX1"
    private const int FirstSeqOffset = 16;
    private const int AckedOffsetOffset = 24;

    private const int PageSize = 4096;

    private readonly object _lifetime = new();
    private readonly MemoryMappedFile? _file;
    private readonly MemoryMappedViewAccessor? _view;
    private byte* _base;

    private OutboxSegment(long number, int size, string? path, MemoryMappedFile? file, MemoryMappedViewAccessor? view, byte* memory)
    {
        Number = number;
        Size = size;
        Path = path;
        _file = file;
        _view = view;
        _base = memory;
        if (view is not null)
        {
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref _base);
            _base += view.PointerOffset;
        }
    }

    public long Number { get; }
    public int Size { get; }
    /// <summary>The file, or null for a segment held in memory.</summary>
    public string? Path { get; }
    /// <summary>Where the next record goes; only the appending thread moves it.</summary>
    public int WriteOffset { get; private set; } = HeaderSize;

    /// <summary>Sequence number of the first record; 0 for a segment that was never put to use.</summary>
    public long FirstSeq
    {
        get => Volatile.Read(ref *(long*)(_base + FirstSeqOffset));
        set => Volatile.Write(ref *(long*)(_base + FirstSeqOffset), value);
    }

    /// <summary>Offset of the first record the server has not yet taken.</summary>
    public int AckedOffset
    {
        get => Math.Max(HeaderSize, Volatile.Read(ref *(int*)(_base + AckedOffsetOffset)));
        set => Volatile.Write(ref *(int*)(_base + AckedOffsetOffset), value);
    }

    public static string FileName(long number) => number.ToString("D12", System.Globalization.CultureInfo.InvariantCulture) + Extension;

    /// <summary>A new segment file with all its space reserved; throws IOException when the disk cannot hold it.</summary>
    public static OutboxSegment Create(string folder, long number, int size, long firstSeq)
    {
        var path = System.IO.Path.Combine(folder, FileName(number));
        MemoryMappedFile? file = null;
        try
        {
            // Reserving the space now means that writing through the mapping never needs a block the disk lacks.
            var stream = new FileStream(path, new FileStreamOptions
            {
                Mode = FileMode.CreateNew,
                Access = FileAccess.ReadWrite,
                Share = FileShare.Read,
                PreallocationSize = size,
            });
            if (stream.Length < size) stream.SetLength(size);
            file = MemoryMappedFile.CreateFromFile(stream, null, size, MemoryMappedFileAccess.ReadWrite, HandleInheritability.None, leaveOpen: false);
            var segment = new OutboxSegment(number, size, path, file, file.CreateViewAccessor(0, size), null);
            *(ulong*)segment._base = Magic;
            segment.FirstSeq = firstSeq;
            return segment;
        }
        catch
        {
            file?.Dispose();
            TryDelete(path);
            throw;
        }
    }

    /// <summary>A segment in memory, for when the data folder cannot take one; lost with the process.</summary>
    public static OutboxSegment CreateInMemory(long number, int size, long firstSeq)
    {
        var memory = (byte*)NativeMemory.AllocZeroed((nuint)size);
        var segment = new OutboxSegment(number, size, null, null, null, memory);
        *(ulong*)memory = Magic;
        segment.FirstSeq = firstSeq;
        return segment;
    }

    /// <summary>A segment file left by an earlier run, scanned to its last whole record; null when it is not one of ours.</summary>
    public static OutboxSegment? Open(string path, long number)
    {
        var length = new FileInfo(path).Length;
        if (length < HeaderSize || length > int.MaxValue) return null;
        var file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.ReadWrite);
        var segment = new OutboxSegment(number, (int)length, path, file, file.CreateViewAccessor(0, length), null);
        if (*(ulong*)segment._base != Magic)
        {
            segment.Dispose();
            return null;
        }
        var offset = HeaderSize;
        while (segment.TryRead(offset, out _, out _, out var next)) offset = next;
        segment.WriteOffset = offset;
        return segment;
    }

    /// <summary>Room for a record of <paramref name="lineLength"/> bytes in an empty segment of <paramref name="size"/>.</summary>
    public static bool Fits(int lineLength, int size) => HeaderSize + RecordSize(lineLength) <= size;

    /// <summary>Copies one record in; false when the segment has no room left for it.</summary>
    public bool TryAppend(long seq, ReadOnlySpan<byte> line)
    {
        var total = RecordSize(line.Length);
        if (WriteOffset + total > Size) return false;
        var record = _base + WriteOffset;
        *(long*)(record + 8) = seq;
        line.CopyTo(new Span<byte>(record + RecordHeaderSize, line.Length));
        Volatile.Write(ref *(int*)record, line.Length);
        WriteOffset += total;
        return true;
    }

    /// <summary>The whole record at <paramref name="offset"/>, if there is one.</summary>
    public bool TryRead(int offset, out long seq, out ReadOnlySpan<byte> line, out int next)
    {
        seq = 0;
        line = default;
        next = offset;
        if (offset < HeaderSize || offset + RecordHeaderSize > Size) return false;
        var record = _base + offset;
        var length = Volatile.Read(ref *(int*)record);
        if (length <= 0 || length > Size - offset - RecordHeaderSize) return false;
        seq = *(long*)(record + 8);
        line = new ReadOnlySpan<byte>(record + RecordHeaderSize, length);
        next = offset + RecordSize(length);
        return true;
    }

    /// <summary>Whole records from <paramref name="offset"/> to the end.</summary>
    public int CountFrom(int offset)
    {
        var count = 0;
        while (TryRead(offset, out _, out _, out var next))
        {
            count++;
            offset = next;
        }
        return count;
    }

    /// <summary>Sequence number of the last whole record, or <see cref="FirstSeq"/> − 1 when there is none.</summary>
    public long LastSeq()
    {
        var last = FirstSeq - 1;
        var offset = HeaderSize;
        while (TryRead(offset, out var seq, out _, out var next))
        {
            last = seq;
            offset = next;
        }
        return last;
    }

    /// <summary>
    /// Touches every page ahead of the writer, from another thread, so that the first write to a page does not pay
    /// for mapping it on the reporting thread. A compare-exchange of 0 with 0 counts as a write for the system yet
    /// never changes a byte, so it is safe beside the writer.
    /// </summary>
    public void Prefault()
    {
        for (var page = (WriteOffset + PageSize - 1) / PageSize; (long)page * PageSize < Size; page += 16)
        {
            lock (_lifetime)
            {
                if (_base is null) return;
                for (var p = page; p < page + 16 && (long)p * PageSize < Size; p++)
                    Interlocked.CompareExchange(ref *(long*)(_base + (long)p * PageSize + PageSize - 8), 0, 0);
            }
        }
    }

    /// <summary>Asks the system to put what was written on the disk (a kill loses nothing anyway; this is for power loss).</summary>
    public void Flush() => _view?.Flush();

    public void Dispose()
    {
        lock (_lifetime) Release();
    }

    private void Release()
    {
        if (_base is null) return;
        if (_view is not null)
        {
            _view.SafeMemoryMappedViewHandle.ReleasePointer();
            _view.Dispose();
            _file!.Dispose();
        }
        else
        {
            NativeMemory.Free(_base);
        }
        _base = null;
    }

    /// <summary>Closes the segment and removes its file.</summary>
    public void Delete()
    {
        Dispose();
        if (Path is not null) TryDelete(Path);
    }

    private static int RecordSize(int lineLength) => (RecordHeaderSize + lineLength + 7) & ~7;

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file that cannot be removed is found again at the next start and removed then.
        }
    }
}
