using System.Text;
using Brickfall.Phone.Analytics;
using Brickfall.Runtime;
using Brickfall.Tests.Runtime.Storage;

namespace Brickfall.Tests.Phone.Analytics;

/// <summary>
/// An outbox whose files were damaged between two runs (a bad disk, a bad copy, a hand that edited them): it must
/// open, cost only the events the damage touched, say how many in one warning, and never give a number twice.
/// </summary>
public sealed class OutboxDamageTests : IDisposable
{
    private const int SegmentBytes = 4096;
    private const int Made = 150;
    private const int Taken = 20;

    private readonly TempDirectory _dir = new();
    private readonly LogCapture _log = new();

    private string Folder => Path.Combine(_dir.Path, Outbox.FolderName);

    public void Dispose()
    {
        _log.Dispose();
        _dir.Dispose();
    }

    private List<string> Warnings => _log.About("Analytics:").Where(m => m.Level == LogLevel.Warning).Select(m => m.Message).ToList();

    // Lines of a few lengths, so records do not all line up at the same offsets.
    private static byte[] Line(long seq) =>
        Encoding.UTF8.GetBytes($"{{\"seq\":{seq},\"pad\":\"{new string('x', (int)(seq * 7 % 23))}\"}}");

    /// <summary>One record as it lies in its file.</summary>
    private sealed record Placed(string File, int Start, int End, long Seq);

    /// <summary><see cref="Made"/> events in segments of 4 KB, the first <see cref="Taken"/> taken by the server; then where each record lies.</summary>
    private List<Placed> MakeOutbox()
    {
        using (var outbox = new Outbox(Folder, segmentBytes: SegmentBytes))
        {
            for (var i = 0; i < Made; i++) Assert.True(outbox.Append(Line(outbox.NextSeq)));
            outbox.Acknowledge(outbox.ReadBatch(Taken, 1 << 20)!);
        }
        var placed = new List<Placed>();
        foreach (var file in Directory.GetFiles(Folder, "*" + OutboxSegment.Extension).Order())
        {
            var bytes = File.ReadAllBytes(file);
            var offset = OutboxSegment.HeaderSize;
            while (offset + OutboxSegment.RecordHeaderSize <= bytes.Length && BitConverter.ToInt32(bytes, offset) is > 0 and var length)
            {
                var end = (offset + OutboxSegment.RecordHeaderSize + length + 7) & ~7;
                placed.Add(new Placed(file, offset, end, BitConverter.ToInt64(bytes, offset + 8)));
                offset = end;
            }
        }
        Assert.Equal(Enumerable.Range(1, Made).Select(i => (long)i), placed.Select(p => p.Seq));
        return placed;
    }

    /// <summary>Opens the outbox again and takes everything it offers, as the server would; the numbers taken.</summary>
    private List<long> Drain(out long nextSeq)
    {
        using var outbox = new Outbox(Folder, segmentBytes: SegmentBytes);
        nextSeq = outbox.NextSeq;
        var taken = new List<long>();
        for (var round = 0; round < 100 && outbox.ReadBatch(40, 1 << 20) is { } batch; round++)
        {
            foreach (var line in Encoding.UTF8.GetString(batch.Ndjson.Span).Split('\n', StringSplitOptions.RemoveEmptyEntries))
                taken.Add(System.Text.Json.JsonDocument.Parse(line).RootElement.GetProperty("seq").GetInt64());
            outbox.Acknowledge(batch);
        }
        Assert.Equal(0, outbox.PendingCount());
        // Events made after the damage are numbered on from the highest number ever given.
        Assert.True(outbox.Append(Line(outbox.NextSeq)));
        return taken;
    }

    private static void Poke(string file, int offset, ReadOnlySpan<byte> bytes)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Write);
        stream.Position = offset;
        stream.Write(bytes);
    }

    private static IEnumerable<long> Numbers(int from, int to) => Enumerable.Range(from, to - from + 1).Select(i => (long)i);

    // Header fields of a segment: offset in the header, and a value written there.
    public static TheoryData<string, int, long> HeaderDamage => new()
    {
        { "magic", 0, 0 },
        { "magic", 0, -1 },
        { "first number", 16, 0 },
        { "first number", 16, -1 },
        { "first number", 16, long.MaxValue },
        { "first number", 16, 3 },
        { "taken up to", 24, 0x7FFF_FFFF },
        { "taken up to", 24, -1 },
        { "taken up to", 24, 0 },
        { "taken up to", 24, 65 },
        { "taken up to", 24, 1000 },
        { "taken up to", 24, 8000 },
        { "check of taken up to", 28, 0 },
        { "check of first number", 32, 12345 },
    };

    [Theory]
    [MemberData(nameof(HeaderDamage))]
    public void A_damaged_header_field_costs_no_event_and_is_named_once(string field, int offset, long value)
    {
        var placed = MakeOutbox();
        var first = placed[0].File;
        Poke(first, offset, offset is 24 or 28 ? BitConverter.GetBytes((int)value) : BitConverter.GetBytes(value));

        var taken = Drain(out var next);

        // Nothing untaken is lost; where the header cannot vouch for it, taken events are offered again (the
        // collector keeps each id once).
        Assert.Superset(Numbers(Taken + 1, Made).ToHashSet(), taken.ToHashSet());
        Assert.Equal(taken.Count, taken.Distinct().Count());
        Assert.True(next > Made, $"{field}: the next number {next} was given before");
        var warning = Assert.Single(Warnings);
        Assert.Contains("0 events could not be read", warning);
        Assert.Contains("repaired", warning);
        Assert.DoesNotContain(Drain(out _), seq => seq <= Made);
        Assert.Single(Warnings);
    }

    // A record of the second segment, damaged one way or another, and the numbers that are lost with it.
    public static TheoryData<string, int> RecordDamage => new()
    {
        { "length zeroed", 1 },
        { "length huge", 1 },
        { "length one", 1 },
        { "length negative", 1 },
        { "length shorter", 1 },
        { "a byte of the line flipped", 1 },
        { "a byte of the number flipped", 1 },
        { "the check flipped", 1 },
        { "two records zeroed", 2 },
        { "cut off inside the record", -1 },
        { "segment removed", -2 },
    };

    [Theory]
    [MemberData(nameof(RecordDamage))]
    public void A_damaged_record_costs_only_what_it_touches_and_one_warning_counts_them(string damage, int lostCount)
    {
        var placed = MakeOutbox();
        var files = placed.Select(p => p.File).Distinct().ToList();
        var inSecond = placed.Where(p => p.File == files[1]).ToList();
        var hit = inSecond[inSecond.Count / 2];
        var lost = new HashSet<long> { hit.Seq };
        switch (damage)
        {
            case "length zeroed": Poke(hit.File, hit.Start, BitConverter.GetBytes(0)); break;
            case "length huge": Poke(hit.File, hit.Start, BitConverter.GetBytes(int.MaxValue)); break;
            case "length one": Poke(hit.File, hit.Start, BitConverter.GetBytes(1)); break;
            case "length negative": Poke(hit.File, hit.Start, BitConverter.GetBytes(-40)); break;
            case "length shorter": Poke(hit.File, hit.Start, BitConverter.GetBytes(hit.End - hit.Start - 30)); break;
            case "a byte of the line flipped": Poke(hit.File, hit.Start + 20, [(byte)'#']); break;
            case "a byte of the number flipped": Poke(hit.File, hit.Start + 8, [0x7F]); break;
            case "the check flipped": Poke(hit.File, hit.Start + 5, [0x5A]); break;
            case "two records zeroed":
                var after = inSecond[inSecond.Count / 2 + 1];
                Poke(hit.File, hit.Start, new byte[after.End - hit.Start]);
                lost.Add(after.Seq);
                break;
            case "cut off inside the record":
                using (var stream = new FileStream(hit.File, FileMode.Open)) stream.SetLength(hit.Start + 20);
                lost = inSecond.Where(p => p.Seq >= hit.Seq).Select(p => p.Seq).ToHashSet();
                break;
            case "segment removed":
                File.Delete(files[1]);
                lost = inSecond.Select(p => p.Seq).ToHashSet();
                break;
        }

        var taken = Drain(out var next);

        Assert.Equal(Numbers(Taken + 1, Made).Where(seq => !lost.Contains(seq)), taken.Order());
        Assert.True(next > Made, $"{damage}: the next number {next} was given before");
        Assert.Equal(lostCount < 0 ? lost.Count : lostCount, lost.Count);
        var warning = Assert.Single(Warnings);
        Assert.Contains($"{lost.Count} event{(lost.Count == 1 ? "" : "s")} could not be read", warning);
    }

    [Fact]
    public void Numbers_are_never_given_twice_when_the_segments_are_gone()
    {
        MakeOutbox();
        foreach (var file in Directory.GetFiles(Folder, "*" + OutboxSegment.Extension)) File.Delete(file);
        using var outbox = new Outbox(Folder, segmentBytes: SegmentBytes);
        Assert.Equal(Made + 1, outbox.NextSeq);
    }

    [Fact]
    public void Numbers_go_on_after_a_run_that_kept_its_events_in_memory_on_a_full_disk()
    {
        MakeOutbox();
        using (var full = new Outbox(Folder, segmentBytes: SegmentBytes, createFile: (_, _, _, _) => throw new IOException("No space left on device")))
        {
            for (var i = 0; i < 300; i++) Assert.True(full.Append(Line(full.NextSeq)));
            Assert.True(full.InMemory);
            while (full.ReadBatch(500, 1 << 20) is { } batch) full.Acknowledge(batch);
        }
        using var after = new Outbox(Folder, segmentBytes: SegmentBytes);
        Assert.Equal(Made + 300 + 1, after.NextSeq);
    }

    [Fact]
    public void A_damaged_number_file_falls_back_on_the_segments_and_never_goes_back()
    {
        MakeOutbox();
        var file = Path.Combine(Folder, OutboxSequenceFile.FileName);
        foreach (var (offset, bytes) in new[] { (0, new byte[8]), (8, BitConverter.GetBytes(3L)), (16, BitConverter.GetBytes(~(Made + 9L))) })
        {
            Poke(file, offset, bytes);
            using var outbox = new Outbox(Folder, segmentBytes: SegmentBytes);
            Assert.True(outbox.NextSeq >= Made + 1, $"after damage at {offset}: {outbox.NextSeq}");
        }
    }

    [Fact]
    public void Random_damage_over_many_seeds_never_stops_the_outbox_and_costs_only_what_it_touches()
    {
        for (var seed = 0; seed < 150; seed++)
        {
            foreach (var file in Directory.Exists(Folder) ? Directory.GetFiles(Folder) : []) File.Delete(file);
            var placed = MakeOutbox();
            var random = new Random(seed);
            var touched = OutboxFuzz.Damage(random, placed.Select(p => (p.File, p.Start, p.End, p.Seq)).ToList());

            List<long> taken;
            long next;
            try
            {
                taken = Drain(out next);
            }
            catch (Exception e)
            {
                throw new Xunit.Sdk.XunitException($"seed {seed}: {e}");
            }
            var expected = Numbers(Taken + 1, Made).Where(seq => !touched.Contains(seq)).ToHashSet();
            var missing = expected.Except(taken).ToList();
            Assert.True(missing.Count == 0, $"seed {seed}: undamaged events not offered: {string.Join(", ", missing)}");
            Assert.True(taken.All(seq => seq is >= 1 and <= Made), $"seed {seed}: offered something never made");
            Assert.True(next > Made, $"seed {seed}: the next number {next} was given before");
        }
    }
}
