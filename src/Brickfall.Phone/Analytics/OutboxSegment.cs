using System.IO.MemoryMappedFiles;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Brickfall.Phone.Analytics;

/// <summary>
/// One fixed-size piece of the outbox: a file mapped into memory (or, when the disk refuses, plain memory). Writing a
/// record is a copy into the mapping, so it is on its way to the disk the moment it is made and survives a kill of the
/// process. Layout: a 64-byte header (magic; the sequence number of the first record and how far the server has taken
/// the records, each beside its bitwise complement so that a damaged field is noticed), then records of
/// [length:4][crc:4][seq:8][line], each starting at a multiple of 8, the CRC-32C covering length, seq and line. The
/// length is written last, so a record cut off by a kill has length 0 and reads as the end. Nothing read from the file
/// is trusted: every offset and length is checked against the mapping before it is used, and a damaged record is
/// stepped over to the next whole one when the segment is opened.
/// </summary>
internal sealed unsafe class OutboxSegment : IDisposable
{
    public const string Extension = ".seg";
    public const int HeaderSize = 64;
    public const int RecordHeaderSize = 16;
    /// <summary>The collector's limit for one event line; a longer length field is damage.</summary>
    public const int MaxLineBytes = 64 * 1024;
    private const ulong Magic = 0x3258_4254_554F_4642; // "BFOUTBX2"
    /// <summary>Segments of the first layout: no CRC and no complements. They are read, never written to again.</summary>
    private const ulong MagicWithoutChecks = 0x3158_4254_554F_4642; // "BFOUTBX1"
    private const int FirstSeqOffset = 16;
    private const int AckedOffsetOffset = 24;
    private const int AckedCheckOffset = 28;
    private const int FirstSeqCheckOffset = 32;

    private const int PageSize = 4096;

    private readonly object _lifetime = new();
    private readonly MemoryMappedFile? _file;
    private readonly MemoryMappedViewAccessor? _view;
    private byte* _base;
    private bool _checked = true;
    private bool _sealed;
    // Where a damaged stretch found when the segment was opened begins → the next whole record after it.
    private readonly Dictionary<int, int> _skips = new();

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

    /// <summary>What opening the segment found wrong with it; all zero for a sound one.</summary>
    public OutboxDamage Damage { get; private set; }

    /// <summary>Sequence number of the first whole record, or of the first record to come; 0 when unknown.</summary>
    public long FirstSeq
    {
        get => Volatile.Read(ref *(long*)(_base + FirstSeqOffset));
        set
        {
            Volatile.Write(ref *(long*)(_base + FirstSeqOffset), value);
            Volatile.Write(ref *(long*)(_base + FirstSeqCheckOffset), ~value);
        }
    }

    /// <summary>Offset of the first record the server has not yet taken.</summary>
    public int AckedOffset
    {
        get => Math.Clamp(Volatile.Read(ref *(int*)(_base + AckedOffsetOffset)), HeaderSize, Size);
        set
        {
            Volatile.Write(ref *(int*)(_base + AckedOffsetOffset), value);
            Volatile.Write(ref *(int*)(_base + AckedCheckOffset), ~value);
        }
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
            segment.WriteHeader(firstSeq, HeaderSize);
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
        segment.WriteHeader(firstSeq, HeaderSize);
        return segment;
    }

    /// <summary>
    /// A segment file left by an earlier run, scanned to its last whole record. A damaged header is repaired from the
    /// records (where unsure, the records count as not yet taken: the collector skips the ones it already has) and a
    /// damaged record is stepped over; <see cref="Damage"/> says what was found. Null when the file holds nothing of
    /// ours: too short, or neither a header nor a single whole record.
    /// </summary>
    public static OutboxSegment? Open(string path, long number)
    {
        var length = new FileInfo(path).Length;
        if (length < HeaderSize + RecordHeaderSize || length > int.MaxValue) return null;
        var file = MemoryMappedFile.CreateFromFile(path, FileMode.Open, null, 0, MemoryMappedFileAccess.ReadWrite);
        var segment = new OutboxSegment(number, (int)length, path, file, file.CreateViewAccessor(0, length), null);
        if (!segment.Recover())
        {
            segment.Dispose();
            return null;
        }
        return segment;
    }

    /// <summary>Room for a record of <paramref name="lineLength"/> bytes in an empty segment of <paramref name="size"/>.</summary>
    public static bool Fits(int lineLength, int size) => lineLength <= MaxLineBytes && HeaderSize + RecordSize(lineLength) <= size;

    /// <summary>Copies one record in; false when the segment has no room left for it.</summary>
    public bool TryAppend(long seq, ReadOnlySpan<byte> line)
    {
        if (_sealed || line.Length is 0 or > MaxLineBytes) return false;
        var total = RecordSize(line.Length);
        if ((long)WriteOffset + total > Size) return false;
        var record = _base + WriteOffset;
        *(long*)(record + 8) = seq;
        line.CopyTo(new Span<byte>(record + RecordHeaderSize, line.Length));
        *(uint*)(record + 4) = Crc(line.Length, seq, line);
        Volatile.Write(ref *(int*)record, line.Length);
        WriteOffset += total;
        return true;
    }

    /// <summary>
    /// The whole record at <paramref name="offset"/>, or the first whole one after a damaged stretch that begins
    /// there, if there is one.
    /// </summary>
    public bool TryRead(int offset, out long seq, out ReadOnlySpan<byte> line, out int next)
    {
        if (TryReadAt(offset, out seq, out line, out next)) return true;
        return _skips.TryGetValue(offset, out var resume) && TryReadAt(resume, out seq, out line, out next);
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
        for (var page = (WriteOffset + PageSize - 1) / PageSize; (long)page * PageSize + PageSize <= Size; page += 16)
        {
            lock (_lifetime)
            {
                if (_base is null) return;
                for (var p = page; p < page + 16 && (long)p * PageSize + PageSize <= Size; p++)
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

    private void WriteHeader(long firstSeq, int acked)
    {
        *(ulong*)_base = Magic;
        FirstSeq = firstSeq;
        AckedOffset = acked;
    }

    private bool TryReadAt(long offset, out long seq, out ReadOnlySpan<byte> line, out int next)
    {
        seq = 0;
        line = default;
        next = (int)Math.Clamp(offset, 0, int.MaxValue);
        if (offset < HeaderSize || (offset & 7) != 0 || offset + RecordHeaderSize > Size) return false;
        var record = _base + offset;
        var length = Volatile.Read(ref *(int*)record);
        if (length <= 0 || length > MaxLineBytes || length > Size - offset - RecordHeaderSize) return false;
        var recordSeq = *(long*)(record + 8);
        var text = new ReadOnlySpan<byte>(record + RecordHeaderSize, length);
        if (_checked && (recordSeq < 1 || *(uint*)(record + 4) != Crc(length, recordSeq, text))) return false;
        seq = recordSeq;
        line = text;
        next = (int)Math.Min(Size, offset + RecordSize(length));
        return true;
    }

    /// <summary>Scans the whole file once: finds the records, steps over damage and repairs the header.</summary>
    private bool Recover()
    {
        var magic = *(ulong*)_base;
        _checked = magic != MagicWithoutChecks;
        var headerSound = magic == Magic || magic == MagicWithoutChecks;
        var firstSeq = *(long*)(_base + FirstSeqOffset);
        var acked = *(int*)(_base + AckedOffsetOffset);
        if (magic == Magic)
        {
            if (*(long*)(_base + FirstSeqCheckOffset) != ~firstSeq)
            {
                headerSound = false;
                firstSeq = 0;
            }
            if (*(int*)(_base + AckedCheckOffset) != ~acked)
            {
                headerSound = false;
                acked = HeaderSize;
            }
        }

        var starts = new List<int>();
        var holes = 0;
        long lost = 0, firstValid = 0, previous = firstSeq > 0 ? firstSeq - 1 : 0;
        long offset = HeaderSize;
        var end = HeaderSize;
        while (offset + RecordHeaderSize <= Size)
        {
            if (TryReadAt(offset, out var seq, out _, out var next))
            {
                if (firstValid == 0) firstValid = seq;
                starts.Add((int)offset);
                previous = seq;
                offset = next;
                end = next;
                continue;
            }
            var resume = NextWholeRecord(offset + 8);
            if (resume < 0) break;
            TryReadAt(resume, out var after, out _, out _);
            _skips[(int)offset] = (int)resume;
            holes++;
            lost += previous > 0 && after > previous ? after - previous - 1 : 1;
            offset = resume;
        }
        WriteOffset = end;
        if (!headerSound && starts.Count == 0) return false;

        // The first number: as the header says, unless records contradict it.
        if (firstSeq < 1 || (firstValid > 0 && firstSeq > firstValid))
        {
            headerSound = false;
            firstSeq = firstValid;
        }
        if (!_checked && firstSeq < 1) return false;
        // How far the server took them: a record boundary, the end, or anywhere inside a damaged stretch (whose records
        // are gone anyway). Anything else is damage, and the records from the last boundary before it are sent again.
        var ackedAt = acked;
        if (acked != end && starts.BinarySearch(acked) < 0 && !InsideHole(acked, out ackedAt))
        {
            headerSound = false;
            var index = starts.BinarySearch(acked);
            index = index < 0 ? ~index - 1 : index;
            ackedAt = acked > end || acked < HeaderSize ? HeaderSize : index >= 0 ? starts[index] : HeaderSize;
        }
        if (_checked && !headerSound) WriteHeader(firstSeq, ackedAt);
        else if (ackedAt != acked) AckedOffset = ackedAt;
        // A segment of the first layout takes no more records; a new one follows it.
        _sealed = !_checked;
        Damage = new OutboxDamage(holes, lost, headerSound ? 0 : 1, firstValid, starts.Count > 0 ? previous : 0);
        return true;
    }

    private bool InsideHole(int offset, out int resume)
    {
        foreach (var (start, next) in _skips)
        {
            if (offset >= start && offset <= next)
            {
                resume = next;
                return true;
            }
        }
        resume = offset;
        return false;
    }

    private long NextWholeRecord(long from)
    {
        for (var offset = from; offset + RecordHeaderSize <= Size; offset += 8)
            if (TryReadAt(offset, out _, out _, out _)) return offset;
        return -1;
    }

    private static uint Crc(int length, long seq, ReadOnlySpan<byte> line)
    {
        var crc = BitOperations.Crc32C(~0u, (uint)length);
        crc = BitOperations.Crc32C(crc, (ulong)seq);
        var i = 0;
        for (; i + 8 <= line.Length; i += 8) crc = BitOperations.Crc32C(crc, MemoryMarshal.Read<ulong>(line[i..]));
        for (; i < line.Length; i++) crc = BitOperations.Crc32C(crc, line[i]);
        return ~crc;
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
