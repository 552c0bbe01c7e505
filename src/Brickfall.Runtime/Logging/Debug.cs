using System.Globalization;
using System.Text;

namespace Brickfall.Runtime;

/// <summary>
/// The game's log. Each message becomes one line <c>yyyy-MM-dd HH:mm:ss.fff [I|W|E] message</c> on standard
/// output and, once <see cref="Configure"/> has been given a directory, in <c>log.txt</c> there, which is
/// rotated to <c>log.1.txt</c> (older copies shift up to <c>log.3.txt</c>) when it reaches <see cref="MaxFileBytes"/>. Safe to call from any thread.
/// A run of repeated lines (or of a repeated group of a few lines) is written once, on the console and in the file
/// alike, with a line telling how often it repeated when the run ends; <see cref="MessageLogged"/> still sees every message.
/// </summary>
public static class Debug
{
    /// <summary>Default size limit of <c>log.txt</c>: 4 MiB (three old files are kept besides).</summary>
    public const long DefaultMaxFileBytes = 4 * 1024 * 1024;

    // Each run has its own log: file, levels, listeners and the run of repeated lines.
    private static readonly RunLocal<LogState> States = new("Debug", () => new LogState());
    private static readonly RepeatedLineWriter WriteOut = Write;

    private static LogState S => States.Value;

    /// <summary>Raised after every message with its level and the raw message (no timestamp).</summary>
    public static event Action<LogLevel, string>? MessageLogged
    {
        add
        {
            var state = States.ForWrite();
            lock (state) state.MessageLogged += value;
        }
        remove
        {
            var state = States.Value;
            lock (state) state.MessageLogged -= value;
        }
    }

    /// <summary>Whether lines are also written to standard output. Defaults to true.</summary>
    public static bool EchoToConsole
    {
        get => S.EchoToConsole;
        set => States.ForWrite().EchoToConsole = value;
    }

    /// <summary>The least severe level that is echoed to standard output; the file gets every line. Defaults to Info.</summary>
    public static LogLevel ConsoleLevel
    {
        get => S.ConsoleLevel;
        set => States.ForWrite().ConsoleLevel = value;
    }

    /// <summary>Size at which <c>log.txt</c> is rotated to <c>log.1.txt</c>.</summary>
    public static long MaxFileBytes
    {
        get
        {
            lock (S)
            {
                return S.MaxFileBytes;
            }
        }

        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            lock (S)
            {
                S.MaxFileBytes = value;
                if (S.File is not null)
                {
                    S.File.MaxBytes = value;
                }
            }
        }
    }

    /// <summary>Full path of the log file being written, or null when logging to standard output only.</summary>
    public static string? LogFilePath
    {
        get
        {
            lock (S)
            {
                return S.File?.FilePath;
            }
        }
    }

    /// <summary>
    /// Starts appending to <c>log.txt</c> in <paramref name="dataDirectory"/> (created if missing),
    /// or stops writing any file when it is null. A file that cannot be opened is reported on standard output.
    /// </summary>
    public static void Configure(string? dataDirectory)
    {
        lock (States.ForWrite())
        {
            S.Now = DateTime.Now;
            S.Repeats.Restart(WriteOut);
            S.File?.Dispose();
            S.File = null;
            if (dataDirectory is null)
            {
                return;
            }

            try
            {
                S.File = new RotatingLogFile(dataDirectory, S.MaxFileBytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Out.WriteLine(FormatLine(DateTime.Now, LogLevel.Error, $"Cannot open the log file in {dataDirectory}: {e.Message}"));
            }
        }
    }

    /// <summary>Logs an informational message.</summary>
    public static void Log(string message) => Log(LogLevel.Info, message);

    /// <summary>Logs a warning.</summary>
    public static void LogWarning(string message) => Log(LogLevel.Warning, message);

    /// <summary>Logs an error.</summary>
    public static void LogError(string message) => Log(LogLevel.Error, message);

    /// <summary>Logs a message at the given level; credentials in URLs are masked (see <see cref="UrlCredentials"/>).</summary>
    public static void Log(LogLevel level, string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        message = UrlCredentials.Redact(message);
        DateTime now = DateTime.Now;
        lock (S)
        {
            S.Now = now;
            S.Repeats.Add(level, message, WriteOut);
        }

        S.MessageLogged?.Invoke(level, message);
    }

    /// <summary>Ends a run of repeated lines now, writing how often it repeated (the game calls this when it stops).</summary>
    public static void EndRepeats()
    {
        lock (S)
        {
            S.Now = DateTime.Now;
            S.Repeats.End(WriteOut);
        }
    }

    // Called under the lock, with S.Now the moment of the message being logged.
    private static void Write(LogLevel level, string message, int repeats, int groupLength)
    {
        if (S.EchoToConsole && level >= S.ConsoleLevel)
        {
            Console.Out.WriteLine(FormatLine(S.Now, level, RepeatedLines.Text(message, repeats, groupLength)));
        }

        if (S.File is not null)
        {
            WriteToFile(S.Now, level, message, repeats, groupLength);
        }
    }

    /// <summary>Formats one log line; newlines inside the message are escaped so that every entry stays one line.</summary>
    internal static string FormatLine(DateTime time, LogLevel level, string message)
    {
        char tag = Tag(level);
        string oneLine = message.Replace("\r", "\\r", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal);
        return string.Create(CultureInfo.InvariantCulture, $"{time:yyyy-MM-dd HH:mm:ss.fff} [{tag}] {oneLine}");
    }

    private static char Tag(LogLevel level) => level switch
    {
        LogLevel.Warning => 'W',
        LogLevel.Error => 'E',
        _ => 'I',
    };

    // The same text as FormatLine plus a newline, built in reused buffers: the game logs on every landing and slide.
    // The end of a run of repeats is written the same way, so it allocates nothing either.
    private static void WriteToFile(DateTime time, LogLevel level, string message, int repeats, int groupLength)
    {
        const string stamp = "yyyy-MM-dd HH:mm:ss.fff";
        const int RepeatNote = 64;
        int escapes = message.AsSpan().Count('\r') + message.AsSpan().Count('\n');
        int chars = stamp.Length + 5 + message.Length + escapes + RepeatNote + Environment.NewLine.Length;
        if (S.CharBuffer.Length < chars)
        {
            S.CharBuffer = new char[Math.Max(chars, S.CharBuffer.Length * 2)];
        }

        Span<char> text = S.CharBuffer;
        time.TryFormat(text, out int at, stamp, CultureInfo.InvariantCulture);
        text[at++] = ' ';
        text[at++] = '[';
        text[at++] = Tag(level);
        text[at++] = ']';
        text[at++] = ' ';
        if (repeats > 0 && groupLength > 1)
        {
            at += Append(text[at..], "(the ", groupLength, " lines above repeated ");
            at += AppendTimes(text[at..], repeats);
        }
        else
        {
            foreach (char c in message)
            {
                if (c is '\r' or '\n')
                {
                    text[at++] = '\\';
                    text[at++] = c == '\r' ? 'r' : 'n';
                }
                else
                {
                    text[at++] = c;
                }
            }

            if (repeats > 0)
            {
                " (repeated ".CopyTo(text[at..]);
                at += " (repeated ".Length;
                at += AppendTimes(text[at..], repeats);
            }
        }

        Environment.NewLine.CopyTo(text[at..]);
        at += Environment.NewLine.Length;

        int needed = Encoding.UTF8.GetMaxByteCount(at);
        if (S.LineBuffer.Length < needed)
        {
            S.LineBuffer = new byte[Math.Max(needed, S.LineBuffer.Length * 2)];
        }

        int length = Encoding.UTF8.GetBytes(text[..at], S.LineBuffer);
        try
        {
            S.File!.Write(S.LineBuffer.AsSpan(0, length));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk or a vanished directory must not take the game down; keep logging to stdout only.
            string path = S.File!.FilePath;
            S.File.Dispose();
            S.File = null;
            Console.Out.WriteLine(FormatLine(DateTime.Now, LogLevel.Error, $"Stopped writing {path}: {e.Message}"));
        }
    }

    // "once)" or "N times)".
    private static int AppendTimes(Span<char> into, int repeats)
    {
        if (repeats != 1)
        {
            return Append(into, "", repeats, " times)");
        }

        "once)".CopyTo(into);
        return "once)".Length;
    }

    private static int Append(Span<char> into, string before, int number, string after)
    {
        before.CopyTo(into);
        int at = before.Length;
        number.TryFormat(into[at..], out int digits, provider: CultureInfo.InvariantCulture);
        at += digits;
        after.CopyTo(into[at..]);
        return at + after.Length;
    }
}
