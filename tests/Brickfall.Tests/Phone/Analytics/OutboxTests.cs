using System.Text;
using Brickfall.Phone.Analytics;
using Brickfall.Runtime;
using Brickfall.Tests.Runtime.Storage;

namespace Brickfall.Tests.Phone.Analytics;

public sealed class OutboxTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    private readonly LogCapture _log = new();

    private string Folder => Path.Combine(_dir.Path, Outbox.FolderName);

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    // Every line the same length, so that every segment holds the same number of them.
    private static byte[] Line(long seq) => Encoding.UTF8.GetBytes($"{{\"seq\":{seq},\"pad\":\"{new string('x', 40 - seq.ToString().Length)}\"}}");

    private IEnumerable<string> Warnings => _log.About("Analytics:").Where(m => m.Level == LogLevel.Warning).Select(m => m.Message);

    private static void Fill(Outbox outbox, int count)
    {
        for (var i = 0; i < count; i++) Assert.True(outbox.Append(Line(outbox.NextSeq)));
    }

    private static List<string> Lines(OutboxBatch batch) =>
        Encoding.UTF8.GetString(batch.Ndjson.Span).Split('\n', StringSplitOptions.RemoveEmptyEntries).ToList();

    [Fact]
    public void Batches_come_oldest_first_within_their_limits_and_leave_only_when_acknowledged()
    {
        using var outbox = new Outbox(Folder, segmentBytes: 4096);
        Fill(outbox, 120);

        var first = outbox.ReadBatch(maxEvents: 50, maxBytes: 1 << 20)!;
        Assert.Equal((1, 50, 50), (first.FirstSeq, first.LastSeq, first.Events));
        Assert.Equal(Encoding.UTF8.GetString(Line(1)), Lines(first)[0]);
        // Not acknowledged: the same events again.
        Assert.Equal(1, outbox.ReadBatch(50, 1 << 20)!.FirstSeq);

        outbox.Acknowledge(first);
        var second = outbox.ReadBatch(maxEvents: 500, maxBytes: 10 * (Line(60).Length + 1))!;
        Assert.Equal((51, 60), (second.FirstSeq, second.LastSeq));
        outbox.Acknowledge(second);
        Assert.Equal(60, outbox.PendingCount());
        outbox.Acknowledge(outbox.ReadBatch(500, 1 << 20)!);
        Assert.Null(outbox.ReadBatch(500, 1 << 20));
        // The segments that are all taken are gone; the newest stays.
        Assert.Single(Directory.GetFiles(Folder, "*" + OutboxSegment.Extension));
    }

    [Fact]
    public void Reopened_it_keeps_what_was_not_acknowledged_and_goes_on_counting()
    {
        using (var outbox = new Outbox(Folder, segmentBytes: 4096))
        {
            Fill(outbox, 100);
            var batch = outbox.ReadBatch(30, 1 << 20)!;
            outbox.Acknowledge(batch);
        }
        using (var again = new Outbox(Folder, segmentBytes: 4096))
        {
            Assert.Equal(101, again.NextSeq);
            Assert.Equal(70, again.PendingCount());
            Assert.Equal(31, again.ReadBatch(500, 1 << 20)!.FirstSeq);
            again.Acknowledge(again.ReadBatch(500, 1 << 20)!);
        }
        // Everything taken: the sequence still goes on from the newest segment.
        using var third = new Outbox(Folder, segmentBytes: 4096);
        Assert.Equal(101, third.NextSeq);
        Assert.Equal(0, third.PendingCount());
    }

    [Fact]
    public void A_record_cut_off_by_a_kill_reads_as_the_end_and_its_number_is_given_again()
    {
        using (var outbox = new Outbox(Folder, segmentBytes: 4096)) Fill(outbox, 3);
        var file = Directory.GetFiles(Folder, "*" + OutboxSegment.Extension).Single();
        // A kill in the middle of the fourth record: its line is there, its length (written last) is not.
        var bytes = File.ReadAllBytes(file);
        var end = OutboxSegment.HeaderSize;
        while (BitConverter.ToInt32(bytes, end) > 0) end += (OutboxSegment.RecordHeaderSize + BitConverter.ToInt32(bytes, end) + 7) & ~7;
        BitConverter.GetBytes(4L).CopyTo(bytes, end + 8);
        Line(4).CopyTo(bytes, end + OutboxSegment.RecordHeaderSize);
        File.WriteAllBytes(file, bytes);

        using var reopened = new Outbox(Folder, segmentBytes: 4096);
        Assert.Equal(4, reopened.NextSeq);
        Assert.Equal(3, reopened.PendingCount());
        Fill(reopened, 1);
        Assert.Equal([1L, 2, 3, 4], Lines(reopened.ReadBatch(500, 1 << 20)!).Select(SeqOf));
    }

    [Fact]
    public void A_damaged_record_is_dropped_with_a_warning_so_that_it_cannot_block_the_ones_after_it()
    {
        using (var outbox = new Outbox(Folder, segmentBytes: 4096)) Fill(outbox, 3);
        var file = Directory.GetFiles(Folder, "*" + OutboxSegment.Extension).Single();
        var bytes = File.ReadAllBytes(file);
        var second = OutboxSegment.HeaderSize + ((OutboxSegment.RecordHeaderSize + Line(1).Length + 7) & ~7);
        bytes[second + OutboxSegment.RecordHeaderSize] = (byte)'#';
        File.WriteAllBytes(file, bytes);

        using var reopened = new Outbox(Folder, segmentBytes: 4096);
        var batch = reopened.ReadBatch(500, 1 << 20)!;
        Assert.Equal([1L, 3], Lines(batch).Select(SeqOf));
        Assert.Contains("1 event could not be read", Assert.Single(Warnings));
        reopened.Acknowledge(batch);
        Assert.Equal(0, reopened.PendingCount());
    }

    [Fact]
    public void Past_the_cap_the_oldest_unsent_events_go_with_one_warning_that_counts_them()
    {
        const int segment = 4096;
        using var outbox = new Outbox(Folder, capBytes: 4 * segment, segmentBytes: segment);
        var perSegment = 0;
        while (Directory.GetFiles(Folder, "*" + OutboxSegment.Extension).Length < 2) { Fill(outbox, 1); perSegment++; }
        perSegment--; // the event that opened the second segment
        Fill(outbox, perSegment * 3 - 1); // segments 2..4 full, the fifth about to open
        Assert.Empty(Warnings);

        Fill(outbox, 1);

        Assert.Equal(4, Directory.GetFiles(Folder, "*" + OutboxSegment.Extension).Length);
        Assert.Equal(perSegment, outbox.Dropped);
        var warning = Assert.Single(Warnings);
        Assert.Contains($"dropped the {perSegment} oldest events not yet sent", warning);
        Assert.Equal(perSegment + 1, outbox.ReadBatch(500, 1 << 20)!.FirstSeq);
    }

    [Fact]
    public void A_full_disk_keeps_events_in_memory_with_one_warning_and_they_can_still_be_sent()
    {
        var refusals = 0;
        using var outbox = new Outbox(Folder, segmentBytes: 4096, createFile: (_, _, _, _) =>
        {
            refusals++;
            throw new IOException("No space left on device");
        });

        Fill(outbox, 200);

        Assert.True(outbox.InMemory);
        Assert.True(refusals > 1);
        Assert.Contains("No space left on device", Assert.Single(Warnings));
        Assert.Empty(Directory.GetFiles(Folder, "*" + OutboxSegment.Extension));
        var batch = outbox.ReadBatch(500, 1 << 20)!;
        Assert.Equal((1, 200), (batch.FirstSeq, batch.LastSeq));
        outbox.Acknowledge(batch);
        Assert.Equal(0, outbox.PendingCount());
    }

    [Fact]
    public void A_line_over_the_collectors_limit_is_not_stored()
    {
        using var outbox = new Outbox(Folder);
        Assert.False(outbox.Append(new byte[Outbox.MaxLineBytes + 1]));
        Assert.True(outbox.Append(new byte[Outbox.MaxLineBytes]));
        Assert.Equal(2, outbox.NextSeq);
    }

    private static long SeqOf(string line) => System.Text.Json.JsonDocument.Parse(line).RootElement.GetProperty("seq").GetInt64();
}
