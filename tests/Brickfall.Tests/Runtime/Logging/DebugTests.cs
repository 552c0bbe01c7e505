/*
 * Checks the static Debug log through its two outputs: a console replaced by a StringWriter, and
 * log.txt in a temporary directory. The constructor points the global log at both, each test logs
 * and reads the lines back, and Dispose restores the global settings. Because that state is shared
 * by the whole process, the class belongs to the collection that does not run in parallel. Many
 * messages carry a GUID or a counter, which makes them easy to find and keeps them from being
 * folded as repeats.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Brickfall.Runtime;
using Brickfall.Tests.Runtime.Storage;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Runtime.Logging;

[Collection(DebugOutputCollection.Name)]
public sealed partial class DebugTests : IDisposable
{
    private readonly TestRun _run = new("DebugTests");
    private readonly TempDirectory _dir = new();
    private readonly TextWriter _originalOut = Console.Out;
    private readonly StringWriter _console = new();

    /// <summary>
    /// The real console was already saved by the field initializer, so it can be replaced here and
    /// put back in Dispose.
    /// </summary>
    public DebugTests()
    {
        Console.SetOut(_console);
        Debug.EchoToConsole = true;
        Debug.MaxFileBytes = Debug.DefaultMaxFileBytes;
        Debug.Configure(_dir.Path);
    }

    public void Dispose()
    {
        // Detaches the log from the directory before that directory is deleted further down.
        Debug.Configure(null);
        Debug.MaxFileBytes = Debug.DefaultMaxFileBytes;
        Debug.EchoToConsole = true;
        Debug.ConsoleLevel = LogLevel.Info;
        Console.SetOut(_originalOut);
        _dir.Dispose();
        _run.Dispose();
    }

    private string LogPath => _dir.File("log.txt");

    [Fact]
    public void A_line_only_written_to_the_file_allocates_nothing_and_reads_as_the_console_would_show_it()
    {
        // Only the file path is held to zero allocations, so the console echo is off.
        Debug.EchoToConsole = false;
        // Distinct texts, made beforehand: repeated ones would be folded into one line.
        var messages = Enumerable.Range(0, 103).Select(i => $"BallCheckDead!!! ünïcode {i}\r\nsecond part").ToArray();
        // Three calls outside the measurement absorb one-time costs such as first-use setup.
        for (int i = 0; i < 3; i++) Debug.Log(messages[i]);

        // Counts allocations of this thread alone, so work on other threads cannot disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 3; i < 103; i++) Debug.Log(messages[i]);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        Debug.Configure(null);
        var lines = File.ReadAllLines(LogPath).Where(l => l.Contains("BallCheckDead", StringComparison.Ordinal)).ToList();
        Assert.Equal(103, lines.Count);
        // The stamp takes the first 23 characters. Feeding it back into FormatLine gives the full
        // expected line, which proves that the allocation-free path treats the non-ASCII letters
        // and the line break exactly as FormatLine does.
        var stamp = DateTime.ParseExact(lines[^1][..23], "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        Assert.Equal(Debug.FormatLine(stamp, LogLevel.Info, messages[^1]), lines[^1]);
    }

    [Theory]
    [InlineData(LogLevel.Info, "I")]
    [InlineData(LogLevel.Warning, "W")]
    [InlineData(LogLevel.Error, "E")]
    public void EachMessageIsOneTimestampedLineOnTheConsoleAndInTheFile(LogLevel level, string tag)
    {
        string message = $"ball {Guid.NewGuid():N} hit the floor";
        Action<string> log = level switch
        {
            LogLevel.Warning => Debug.LogWarning,
            LogLevel.Error => Debug.LogError,
            _ => Debug.Log,
        };

        log(message);

        string fileLine = Assert.Single(File.ReadAllLines(LogPath), l => l.Contains(message, StringComparison.Ordinal));
        string consoleLine = Assert.Single(ConsoleLines(), l => l.Contains(message, StringComparison.Ordinal));
        Assert.Equal(fileLine, consoleLine);
        var match = LinePattern().Match(fileLine);
        Assert.True(match.Success, fileLine);
        Assert.Equal(tag, match.Groups["tag"].Value);
        Assert.Equal(message, match.Groups["message"].Value);
        var stamp = DateTime.ParseExact(match.Groups["stamp"].Value, "yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);
        // The stamp is cut to whole milliseconds, so it cannot lie after a later reading of the
        // clock; five minutes leaves room for a slow machine.
        Assert.InRange(DateTime.Now - stamp, TimeSpan.Zero, TimeSpan.FromMinutes(5));
    }

    [Fact]
    public void FormatDoesNotDependOnTheCulture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // Finnish uses '.' as the time separator, which a culture-sensitive format would pick up.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fi-FI");
            string line = Debug.FormatLine(new DateTime(2026, 12, 23, 3, 15, 0, 123), LogLevel.Warning, "text");
            Assert.Equal("2026-12-23 03:15:00.123 [W] text", line);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void ListenersGetTheLevelAndTheRawMessage()
    {
        // Holds a real line break: the listener must get it unchanged, while the file shows it as
        // a backslash and an n so that the entry stays on one line.
        string message = $"two\nlines {Guid.NewGuid():N}";
        var heard = new List<(LogLevel, string)>();
        void Listen(LogLevel level, string text) => heard.Add((level, text));
        Debug.MessageLogged += Listen;
        try
        {
            Debug.LogWarning(message);
        }
        finally
        {
            // The event is static, so a listener left attached would go on hearing the messages of
            // later tests.
            Debug.MessageLogged -= Listen;
        }

        Assert.Contains((LogLevel.Warning, message), heard);
        string escaped = message.Replace("\n", "\\n", StringComparison.Ordinal);
        Assert.Single(File.ReadAllLines(LogPath), l => l.EndsWith("[W] " + escaped, StringComparison.Ordinal));
    }

    [Fact]
    public void ConsoleEchoCanBeSilencedWithoutLosingTheFile()
    {
        Debug.EchoToConsole = false;
        string message = $"quiet {Guid.NewGuid():N}";

        Debug.Log(message);

        Assert.DoesNotContain(message, _console.ToString(), StringComparison.Ordinal);
        Assert.Contains(message, File.ReadAllText(LogPath), StringComparison.Ordinal);
    }

    [Fact]
    public void WithoutADirectoryOnlyTheConsoleIsWritten()
    {
        // Makes sure there is a log file to read at the end, when the second message must be
        // missing from it.
        Debug.Log("before");
        Debug.Configure(null);
        Assert.Null(Debug.LogFilePath);
        string message = $"console only {Guid.NewGuid():N}";

        Debug.Log(message);

        Assert.Contains(message, _console.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain(message, File.ReadAllText(LogPath), StringComparison.Ordinal);
    }

    [Fact]
    public void ConfiguringAgainAppendsToTheExistingFile()
    {
        Debug.Log("first session");
        Debug.Configure(_dir.Path);
        Debug.Log("second session");

        Assert.Equal(LogPath, Debug.LogFilePath);
        var lines = File.ReadAllLines(LogPath);
        Assert.EndsWith("first session", lines[0], StringComparison.Ordinal);
        Assert.EndsWith("second session", lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void LongRunsRotateAtTheConfiguredSize()
    {
        Debug.EchoToConsole = false;
        Debug.MaxFileBytes = 4096;

        for (int i = 0; i < 1000; i++)
        {
            Debug.Log($"row {i} laid out");
        }

        Assert.InRange(new FileInfo(LogPath).Length, 1, 4096);
        // A line here takes about 45 bytes: 23 for the stamp, 5 for the tag and its spaces, up to
        // 16 for the text and a line end. A file is left when the next line no longer fits, so
        // less than one line stays unused; 60 allows for that with a margin.
        Assert.InRange(new FileInfo(_dir.File("log.1.txt")).Length, 4096 - 60, 4096);
        Assert.EndsWith("row 999 laid out", File.ReadAllLines(LogPath)[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void ConcurrentMessagesNeverInterleaveWithinALine()
    {
        Debug.EchoToConsole = false;
        const int Threads = 8;
        const int PerThread = 250;
        var threads = Enumerable.Range(0, Threads).Select(t => new Thread(() =>
        {
            for (int i = 0; i < PerThread; i++)
            {
                // Thread and message numbers make each text unique, so none is folded and each can
                // be looked up later; the padding lengthens the line, giving a torn write more
                // room to show.
                Debug.Log($"thread {t} message {i} {new string('p', 40)}");
            }
        })).ToList();

        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        var lines = File.ReadAllLines(LogPath);
        // The pattern catches a broken prefix; the lookup of all 2000 texts below catches a
        // mangled or lost message that would still fit the pattern.
        Assert.All(lines, l => Assert.Matches(LinePattern(), l));
        var messages = lines.Select(l => LinePattern().Match(l).Groups["message"].Value).ToHashSet();
        for (int t = 0; t < Threads; t++)
        {
            for (int i = 0; i < PerThread; i++)
            {
                Assert.Contains($"thread {t} message {i} {new string('p', 40)}", messages);
            }
        }
    }

    [Theory]
    [InlineData(LogLevel.Info, new[] { "I", "W", "E" })]
    [InlineData(LogLevel.Warning, new[] { "W", "E" })]
    [InlineData(LogLevel.Error, new[] { "E" })]
    public void TheConsoleShowsOnlyLinesAtItsLevelOrAboveWhileTheFileGetsEveryLine(LogLevel consoleLevel, string[] consoleTags)
    {
        Debug.ConsoleLevel = consoleLevel;

        Debug.Log("turn info");
        Debug.LogWarning("turn warning");
        Debug.LogError("turn error");

        // Compares whole sequences, so a missing, extra or reordered line fails as well as a wrong
        // tag.
        Assert.Equal(consoleTags, ConsoleLines().Select(l => LinePattern().Match(l).Groups["tag"].Value));
        Assert.Equal(["I", "W", "E"], File.ReadAllLines(LogPath).Select(l => LinePattern().Match(l).Groups["tag"].Value));
    }

    /// <summary>
    /// Dropping empty entries removes the piece after the last line end, which would otherwise
    /// count as a line.
    /// </summary>
    private string[] ConsoleLines() => _console.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);

    /// <summary>
    /// The message group refuses CR and LF, so an unescaped line break cannot pass as part of a
    /// message.
    /// </summary>
    [GeneratedRegex(@"^(?<stamp>\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3}) \[(?<tag>[IWE])\] (?<message>[^\r\n]*)$")]
    private static partial Regex LinePattern();

    [Theory]
    [InlineData(1, 50)]
    [InlineData(1, 2)]
    [InlineData(3, 4)]
    public void A_run_of_repeats_is_written_once_alike_on_the_console_and_in_the_file(int group, int times)
    {
        string token = Guid.NewGuid().ToString("N");
        var lines = Enumerable.Range(0, group).Select(i => $"AdSdk poll {token} step {i}").ToArray();
        for (int t = 0; t < times; t++)
        {
            foreach (var line in lines) Debug.Log(line);
        }

        // A different line ends the run, so the count line must come out before this one.
        Debug.LogWarning("poll over " + token);
        Debug.Configure(null);

        // Cuts the 23-character stamp and the space after it, leaving for example "[I] text",
        // because the times cannot be predicted.
        static string Body(string line) => line[24..];
        // Skips up to the first line with the token instead of filtering by it: the count line of
        // a group, "(the 3 lines above repeated 3 times)", does not contain the token and would be
        // lost.
        List<string> Tail(IEnumerable<string> all) => all.SkipWhile(l => !l.Contains(token, StringComparison.Ordinal)).Select(Body).ToList();
        var file = Tail(File.ReadAllLines(LogPath));
        // The first showing is written in full and not counted: 50 times gives "49 times", and 2
        // gives "once".
        var repeated = times - 1 == 1 ? "once" : $"{times - 1} times";
        string[] expected =
        [
            .. lines.Select(l => "[I] " + l),
            group == 1 ? $"[I] {lines[0]} (repeated {repeated})" : $"[I] (the {group} lines above repeated {repeated})",
            "[W] poll over " + token,
        ];
        Assert.Equal(expected, file);
        Assert.Equal(expected, Tail(ConsoleLines()));
    }
}
