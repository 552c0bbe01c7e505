using System.Globalization;
using Brickfall.Runtime;

namespace Brickfall.Phone.Analytics;

/// <summary>
/// The events not yet taken by the server, in the data folder's "analytics_outbox" folder: a row of fixed-size
/// segment files written through memory mappings, oldest first. One thread appends (the recorder serializes its
/// callers); the sender reads batches and acknowledges them from its own thread. A segment leaves the disk once every
/// record in it is acknowledged and a newer one exists. Past the cap the oldest segment goes, with one warning that
/// counts the unsent events in it. When the folder cannot take a segment (a full disk) the events are kept in memory
/// for the rest of the run, with one warning. The next sequence number is kept apart from the segments
/// (<see cref="OutboxSequenceFile"/>), so no number is ever given twice for an install, whatever becomes of them. A
/// damaged segment costs the records it touches, counted in one warning when the outbox opens.
/// </summary>
internal sealed class Outbox : IDisposable
{
    public const string FolderName = "analytics_outbox";
    public const long DefaultCapBytes = 20L * 1024 * 1024;
    public const int DefaultSegmentBytes = 1024 * 1024;
    /// <summary>The collector's limit for one event line.</summary>
    public const int MaxLineBytes = OutboxSegment.MaxLineBytes;

    private readonly object _segmentsGate = new();
    private readonly List<OutboxSegment> _segments = new();
    private readonly string? _folder;
    private readonly int _segmentBytes;
    private readonly int _maxSegments;
    private readonly Func<string, long, int, long, OutboxSegment> _createFile;
    private readonly OutboxSequenceFile _sequence;
    // The segment being written; read and replaced only by the appending thread.
    private OutboxSegment? _current;
    private bool _diskWarned;
    private long _dropped;
    private int _damaged;

    /// <param name="folder">The outbox folder, or null to keep everything in memory.</param>
    /// <param name="createFile">Makes a segment file (tests stand in a full disk here).</param>
    public Outbox(string? folder, long capBytes = DefaultCapBytes, int segmentBytes = DefaultSegmentBytes,
        Func<string, long, int, long, OutboxSegment>? createFile = null)
    {
        _segmentBytes = segmentBytes;
        _maxSegments = (int)Math.Max(2, capBytes / segmentBytes);
        _createFile = createFile ?? OutboxSegment.Create;
        _folder = folder;
        if (folder is not null) Recover(folder);
        _sequence = OutboxSequenceFile.Open(InMemory ? null : folder);
        _current = _segments.Count > 0 ? _segments[^1] : null;
        if (_current is { } recovered) ThreadPool.UnsafeQueueUserWorkItem(static s => s.Prefault(), recovered, preferLocal: false);
        var fromSegments = _segments.Count == 0 ? 1 : _segments.Max(s => Math.Max(s.FirstSeq, s.LastSeq() + 1));
        NextSeq = Math.Max(1, Math.Max(fromSegments, _sequence.Stored));
        if (folder is not null) WarnDamage(folder);
        _sequence.Write(NextSeq);
    }

    /// <summary>Events found damaged when the outbox was opened (the records they were in are gone).</summary>
    public long DamagedAtOpen { get; private set; }

    /// <summary>The sequence number the next event gets: one more than the last event this install ever recorded.</summary>
    public long NextSeq { get; private set; }

    /// <summary>Unsent events dropped at the cap in this run.</summary>
    public long Dropped => Interlocked.Read(ref _dropped);

    /// <summary>True once the outbox has had to fall back on memory.</summary>
    public bool InMemory { get; private set; }

    /// <summary>Adds the event with sequence number <see cref="NextSeq"/>; false (nothing stored) when the line is too long.</summary>
    public bool Append(ReadOnlySpan<byte> line)
    {
        if (line.Length is 0 or > MaxLineBytes || !OutboxSegment.Fits(line.Length, _segmentBytes)) return false;
        var seq = NextSeq;
        var current = _current;
        if (current is null || !current.TryAppend(seq, line))
        {
            current = StartSegment(seq);
            current.TryAppend(seq, line);
        }
        NextSeq = seq + 1;
        _sequence.Write(NextSeq);
        return true;
    }

    /// <summary>The oldest unacknowledged events, at most <paramref name="maxEvents"/> and <paramref name="maxBytes"/> of NDJSON.</summary>
    public OutboxBatch? ReadBatch(int maxEvents, int maxBytes)
    {
        lock (_segmentsGate)
        {
            var body = new MemoryStream();
            var places = new List<OutboxBatchEvent>();
            int events = 0, endOffset = 0;
            long first = 0, endSegment = 0;
            for (var i = 0; i < _segments.Count && events < maxEvents; i++)
            {
                var segment = _segments[i];
                var offset = segment.AckedOffset;
                while (events < maxEvents && segment.TryRead(offset, out var seq, out var line, out var next))
                {
                    if (!IsJsonObject(line))
                    {
                        // Damaged on the disk: the collector would refuse every batch holding it, so it goes now.
                        // (A raw line break would also split it in two for the collector, who counts lines.)
                        DropDamaged(seq);
                        if (events == 0) segment.AckedOffset = next;
                        offset = next;
                        endSegment = segment.Number;
                        endOffset = next;
                        continue;
                    }
                    if (events > 0 && body.Length + line.Length + 1 > maxBytes) return Batch(body, places, first, endSegment, endOffset);
                    places.Add(new OutboxBatchEvent(seq, segment.Number, next, (int)body.Length, line.Length));
                    body.Write(line);
                    body.WriteByte((byte)'\n');
                    if (events == 0) first = seq;
                    events++;
                    offset = next;
                    endSegment = segment.Number;
                    endOffset = next;
                }
                // Records of the segment being written may still come; those of an older one are all there.
                if (i == _segments.Count - 1) break;
            }
            return events == 0 ? null : Batch(body, places, first, endSegment, endOffset);
        }
    }

    /// <summary>The server has committed everything up to the end of <paramref name="batch"/>.</summary>
    public void Acknowledge(OutboxBatch batch)
    {
        lock (_segmentsGate)
        {
            for (var i = 0; i < _segments.Count; i++)
            {
                var segment = _segments[i];
                if (segment.Number > batch.EndSegment) break;
                if (segment.Number < batch.EndSegment) segment.AckedOffset = segment.WriteOffset;
                else segment.AckedOffset = Math.Max(segment.AckedOffset, batch.EndOffset);
            }
            // Fully taken segments go, apart from the newest, which is still being written.
            while (_segments.Count > 1 && _segments[0].Number <= batch.EndSegment && _segments[0].CountFrom(_segments[0].AckedOffset) == 0)
            {
                _segments[0].Delete();
                _segments.RemoveAt(0);
            }
        }
    }

    /// <summary>The line of the last event recorded, taken by the server or not; null when there is none.</summary>
    public byte[]? LastLine()
    {
        lock (_segmentsGate)
        {
            for (var i = _segments.Count - 1; i >= 0; i--)
            {
                byte[]? last = null;
                var offset = OutboxSegment.HeaderSize;
                while (_segments[i].TryRead(offset, out _, out var line, out var next))
                {
                    last = line.ToArray();
                    offset = next;
                }
                if (last is not null) return last;
            }
            return null;
        }
    }

    /// <summary>Unacknowledged events, counted from the segments.</summary>
    public long PendingCount()
    {
        lock (_segmentsGate)
        {
            long count = 0;
            foreach (var segment in _segments) count += segment.CountFrom(segment.AckedOffset);
            return count;
        }
    }

    /// <summary>Bytes the outbox holds on disk and in memory.</summary>
    public long SizeBytes()
    {
        lock (_segmentsGate)
        {
            return _segments.Sum(s => (long)s.Size);
        }
    }

    /// <summary>Hands what was written to the disk.</summary>
    public void Flush()
    {
        lock (_segmentsGate)
        {
            foreach (var segment in _segments) segment.Flush();
        }
    }

    public void Dispose()
    {
        lock (_segmentsGate)
        {
            foreach (var segment in _segments) segment.Dispose();
            _segments.Clear();
            _sequence.Dispose();
        }
    }

    private OutboxSegment StartSegment(long firstSeq)
    {
        var segment = NewSegment((_current?.Number ?? 0) + 1, firstSeq);
        // The pages are mapped ahead of the writer on a pool thread.
        if (segment.Path is not null) ThreadPool.UnsafeQueueUserWorkItem(static s => s.Prefault(), segment, preferLocal: false);
        lock (_segmentsGate)
        {
            DropOldestOverCap();
            _segments.Add(segment);
        }
        _current = segment;
        return segment;
    }

    private OutboxSegment NewSegment(long number, long firstSeq)
    {
        if (_folder is not null)
        {
            try
            {
                var segment = _createFile(_folder, number, _segmentBytes, firstSeq);
                InMemory = false;
                return segment;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!_diskWarned)
                {
                    _diskWarned = true;
                    Debug.LogWarning($"Analytics: the outbox cannot grow in {_folder} ({e.Message}); new events are kept in memory until they are sent, and the game plays on");
                }
            }
        }
        InMemory = true;
        return OutboxSegment.CreateInMemory(number, _segmentBytes, firstSeq);
    }

    private void DropOldestOverCap()
    {
        var dropped = 0L;
        while (_segments.Count + 1 > _maxSegments)
        {
            var oldest = _segments[0];
            dropped += oldest.CountFrom(oldest.AckedOffset);
            oldest.Delete();
            _segments.RemoveAt(0);
        }
        if (dropped == 0) return;
        Interlocked.Add(ref _dropped, dropped);
        Debug.LogWarning($"Analytics: the outbox reached its cap of {(long)_maxSegments * _segmentBytes / (1024 * 1024.0):0.#} MB; dropped the {dropped} oldest events not yet sent");
    }

    private void Recover(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            var files = Directory.GetFiles(folder, "*" + OutboxSegment.Extension)
                .Select(path => (Path: path, Number: long.TryParse(Path.GetFileNameWithoutExtension(path), NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : -1))
                .Where(f => f.Number > 0)
                .OrderBy(f => f.Number);
            foreach (var (path, number) in files)
            {
                OutboxSegment? segment;
                try
                {
                    segment = OutboxSegment.Open(path, number);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
                {
                    Debug.LogWarning($"Analytics: the outbox segment {path} cannot be read ({e.Message}); left where it is");
                    continue;
                }
                if (segment is null || segment.FirstSeq <= 0)
                {
                    Debug.LogWarning($"Analytics: {path} is not an outbox segment; removed");
                    segment?.Dispose();
                    File.Delete(path);
                    continue;
                }
                _segments.Add(segment);
            }
            while (_segments.Count > 1 && _segments[0].CountFrom(_segments[0].AckedOffset) == 0)
            {
                _segments[0].Delete();
                _segments.RemoveAt(0);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Analytics: the outbox in {folder} cannot be read ({e.Message}); events of this run are kept in memory");
            InMemory = true;
        }
    }

    /// <summary>
    /// One warning for everything opening found wrong: damaged stretches inside segments, numbers missing between one
    /// segment and the next, and events after the last whole record that the sequence file says were made.
    /// </summary>
    private void WarnDamage(string folder)
    {
        long lost = 0;
        var repaired = 0;
        long previousLast = 0;
        foreach (var segment in _segments)
        {
            var damage = segment.Damage;
            lost += damage.LostEvents;
            repaired += damage.RepairedHeaders;
            if (damage.FirstWholeSeq > 0)
            {
                if (previousLast > 0 && damage.FirstWholeSeq > previousLast + 1) lost += damage.FirstWholeSeq - previousLast - 1;
                previousLast = damage.LastWholeSeq;
            }
        }
        if (previousLast > 0 && _sequence.Stored > previousLast + 1) lost += _sequence.Stored - previousLast - 1;
        DamagedAtOpen = lost;
        if (lost == 0 && repaired == 0) return;
        var headers = repaired == 0 ? "" : $"; {repaired} segment header{(repaired == 1 ? " was" : "s were")} repaired (events it could not vouch for are sent again, and the collector skips those it has)";
        Debug.LogWarning($"Analytics: the outbox in {folder} was damaged: {lost} event{(lost == 1 ? "" : "s")} could not be read and {(lost == 1 ? "was" : "were")} dropped{headers}");
    }

    private void DropDamaged(long seq)
    {
        if (_damaged++ == 0) Debug.LogWarning($"Analytics: event {seq} in the outbox is damaged (not a JSON object) and was dropped");
    }

    /// <summary>Damaged records dropped in this run.</summary>
    public int Damaged => _damaged;

    private static bool IsJsonObject(ReadOnlySpan<byte> line)
    {
        if (line.IndexOfAny((byte)'\n', (byte)'\r') >= 0) return false;
        try
        {
            var reader = new System.Text.Json.Utf8JsonReader(line);
            if (!reader.Read() || reader.TokenType != System.Text.Json.JsonTokenType.StartObject) return false;
            reader.Skip();
            return !reader.Read();
        }
        catch (System.Text.Json.JsonException)
        {
            return false;
        }
    }

    private static OutboxBatch Batch(MemoryStream body, List<OutboxBatchEvent> places, long first, long endSegment, int endOffset) =>
        new(body.GetBuffer(), (int)body.Length, places.Count, first, places[^1].Seq, endSegment, endOffset) { Places = places };
}
