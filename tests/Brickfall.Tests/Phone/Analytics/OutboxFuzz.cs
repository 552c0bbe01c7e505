using Brickfall.Phone.Analytics;

namespace Brickfall.Tests.Phone.Analytics;

/// <summary>Seeded damage to the segment files of an outbox: which records it touched is known, so a test can tell what must survive.</summary>
internal static class OutboxFuzz
{
    /// <summary>
    /// One to four kinds of damage drawn from <paramref name="random"/>: bytes flipped anywhere, a header field set
    /// to an odd value, a record's length set to 0, 1, a random or a huge value, a file cut short, a file removed.
    /// Returns the numbers of the records whose bytes were changed or lost.
    /// </summary>
    public static HashSet<long> Damage(Random random, List<(string File, int Start, int End, long Seq)> records)
    {
        var touched = new HashSet<long>();
        var files = records.Select(r => r.File).Distinct().ToList();
        var removed = new HashSet<string>();
        var oddValues = new long[] { 0, -1, 1, 7, 63, 64, 65, int.MaxValue, int.MinValue, long.MaxValue, 4095, 4096, 100000 };
        for (var step = random.Next(1, 5); step > 0; step--)
        {
            var file = files[random.Next(files.Count)];
            if (removed.Contains(file)) continue;
            var inFile = records.Where(r => r.File == file).ToList();
            var length = (int)new FileInfo(file).Length;
            switch (random.Next(6))
            {
                case 0 or 1:
                    for (var flips = random.Next(1, 6); flips > 0 && length > 0; flips--)
                    {
                        var at = random.Next(length);
                        Write(file, at, [(byte)random.Next(256)]);
                        Touch(inFile, at, touched);
                    }
                    break;
                case 2:
                    var field = new[] { 0, 8, 16, 24, 28, 32 }[random.Next(6)];
                    var value = oddValues[random.Next(oddValues.Length)];
                    Write(file, field, field is 24 or 28 ? BitConverter.GetBytes((int)value) : BitConverter.GetBytes(value));
                    break;
                case 3 when inFile.Count > 0:
                    var record = inFile[random.Next(inFile.Count)];
                    var bad = new[] { 0, 1, -1, int.MaxValue, random.Next(1, 70000), record.End - record.Start + 8 }[random.Next(6)];
                    Write(file, record.Start, BitConverter.GetBytes(bad));
                    touched.Add(record.Seq);
                    break;
                case 4:
                    var cut = random.Next(length);
                    using (var stream = new FileStream(file, FileMode.Open)) stream.SetLength(cut);
                    foreach (var r in inFile.Where(r => r.End > cut)) touched.Add(r.Seq);
                    length = cut;
                    break;
                case 5:
                    File.Delete(file);
                    removed.Add(file);
                    foreach (var r in inFile) touched.Add(r.Seq);
                    break;
            }
        }
        return touched;
    }

    private static void Touch(List<(string File, int Start, int End, long Seq)> records, int at, HashSet<long> touched)
    {
        foreach (var r in records)
            if (at >= r.Start && at < r.End) touched.Add(r.Seq);
    }

    private static void Write(string file, int offset, byte[] bytes)
    {
        using var stream = new FileStream(file, FileMode.Open, FileAccess.Write);
        if (offset + bytes.Length > stream.Length) return;
        stream.Position = offset;
        stream.Write(bytes);
    }
}
