/*
 * Checks how RotatingLogFile splits its output by size, using real files in a temporary directory.
 * Lines of exactly 30 bytes make it possible to work out which line lands in which file. The
 * current file is log.txt, and higher numbers hold older lines. Each log is disposed before its
 * files are read.
 */
using System.Text;
using Brickfall.Runtime;
using Brickfall.Tests.Runtime.Storage;

namespace Brickfall.Tests.Runtime.Logging;

public sealed class RotatingLogFileTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void NextLineThatWouldPassTheLimitGoesToAFreshFileAndOnlyThreeOldFilesAreKept()
    {
        using (var log = new RotatingLogFile(_dir.Path, maxBytes: 100))
        {
            for (int i = 1; i <= 16; i++)
            {
                log.Write(Line(i));
            }
        }

        // 30-byte lines: three fit in 100 bytes, so lines 4, 7, 10, 13 and 16 start new files; lines 1-6 are dropped.
        Assert.Equal([Text(7), Text(8), Text(9)], File.ReadAllLines(_dir.File("log.3.txt")));
        Assert.Equal([Text(10), Text(11), Text(12)], File.ReadAllLines(_dir.File("log.2.txt")));
        Assert.Equal([Text(13), Text(14), Text(15)], File.ReadAllLines(_dir.File("log.1.txt")));
        Assert.Equal([Text(16)], File.ReadAllLines(_dir.File("log.txt")));
        // Rules out a log.4.txt; the names are sorted because the file system promises no order.
        Assert.Equal(["log.1.txt", "log.2.txt", "log.3.txt", "log.txt"], Directory.GetFiles(_dir.Path).Select(Path.GetFileName).Order());
    }

    /// <summary>
    /// The limit itself may be reached: 90 bytes hold exactly three 30-byte lines, while 89 hold
    /// only two.
    /// </summary>
    [Theory]
    [InlineData(100, 3)]
    [InlineData(90, 3)]
    [InlineData(89, 2)]
    [InlineData(30, 1)]
    public void FileNeverPassesTheLimit(long limit, int linesPerFile)
    {
        using (var log = new RotatingLogFile(_dir.Path, limit))
        {
            for (int i = 1; i <= 50; i++)
            {
                log.Write(Line(i));
            }
        }

        Assert.True(new FileInfo(_dir.File("log.txt")).Length <= limit);
        Assert.True(new FileInfo(_dir.File("log.1.txt")).Length <= limit);
        Assert.Equal(linesPerFile, File.ReadAllLines(_dir.File("log.1.txt")).Length);
        Assert.Equal(Text(50), File.ReadAllLines(_dir.File("log.txt"))[^1]);
    }

    [Fact]
    public void ReopeningAppendsAndCountsWhatIsAlreadyThere()
    {
        using (var log = new RotatingLogFile(_dir.Path, maxBytes: 100))
        {
            log.Write(Line(1));
            log.Write(Line(2));
        }

        using (var log = new RotatingLogFile(_dir.Path, maxBytes: 100))
        {
            // 60 bytes are already there, so this line brings the file to 90 and the next would
            // make 120. A count restarted at zero on opening would leave all four in log.txt.
            log.Write(Line(3));
            log.Write(Line(4));
        }

        Assert.Equal([Text(1), Text(2), Text(3)], File.ReadAllLines(_dir.File("log.1.txt")));
        Assert.Equal([Text(4)], File.ReadAllLines(_dir.File("log.txt")));
    }

    [Fact]
    public void LineLongerThanTheLimitIsStillWrittenWhole()
    {
        string longLine = new string('L', 250) + "\n";
        using (var log = new RotatingLogFile(_dir.Path, maxBytes: 100))
        {
            log.Write(Line(1));
            log.Write(Encoding.UTF8.GetBytes(longLine));
            log.Write(Line(2));
        }

        Assert.Equal(longLine, File.ReadAllText(_dir.File("log.1.txt")));
        Assert.Equal([Text(2)], File.ReadAllLines(_dir.File("log.txt")));
    }

    private static string Text(int i) => $"line {i:D4} of the test log....";

    private static byte[] Line(int i)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(Text(i) + "\n");
        // Guards the arithmetic of the tests: 29 characters plus the line end. The four-digit
        // number keeps the width fixed.
        Assert.Equal(30, bytes.Length);
        return bytes;
    }
}
