using System.Globalization;

namespace Brickfall.Runtime;

/// <summary>
/// Writes one line: the message itself when <paramref name="repeats"/> is 0; otherwise the end of a run, the message
/// followed by " (repeated N times)" for a single line, or "(the L lines above repeated N times)" for a group ("once"
/// for N = 1).
/// </summary>
internal delegate void RepeatedLineWriter(LogLevel level, string message, int repeats, int groupLength);

/// <summary>
/// Keeps runs of repeated log lines out of the log: a line equal to the one before it, or a group of up to
/// <see cref="LongestGroup"/> lines that comes again and again (a poll that logs the same few lines each time), is
/// written once; when the run ends one line tells how often it repeated. Lines are equal when level and message are.
/// Not thread-safe: the log calls it under its lock.
/// </summary>
internal sealed class RepeatedLines
{
    public const int LongestGroup = 8;

    private readonly (LogLevel Level, string Message)[] _recent = new (LogLevel, string)[LongestGroup];
    private int _recentCount;
    private int _recentNext;

    // The repeating group while a run lasts (oldest line first), how far into it the lines have come, and how many
    // whole repeats were held back.
    private readonly (LogLevel Level, string Message)[] _group = new (LogLevel, string)[LongestGroup];
    private int _groupLength;
    private int _matched;
    private int _repeats;

    /// <summary>Takes one line; <paramref name="write"/> gets, in order, every line to be written now.</summary>
    public void Add(LogLevel level, string message, RepeatedLineWriter write)
    {
        if (_groupLength > 0)
        {
            if (Same(_group[_matched], level, message))
            {
                Advance();
                return;
            }
            End(write);
        }

        for (var length = 1; length <= _recentCount; length++)
        {
            if (!Same(Recent(length), level, message)) continue;
            for (var i = 0; i < length; i++) _group[i] = Recent(length - i);
            _groupLength = length;
            _matched = 0;
            _repeats = 0;
            Advance();
            return;
        }

        write(level, message, 0, 1);
        Remember(level, message);
    }

    /// <summary>Ends a run in progress: the count of its repeats, then any lines of an unfinished repeat.</summary>
    public void End(RepeatedLineWriter write)
    {
        if (_groupLength == 0) return;
        var length = _groupLength;
        _groupLength = 0;
        if (_repeats > 0) write(HighestLevel(length), _group[0].Message, _repeats, length);
        for (var i = 0; i < _matched; i++)
        {
            write(_group[i].Level, _group[i].Message, 0, 1);
            Remember(_group[i].Level, _group[i].Message);
        }
        _matched = 0;
        _repeats = 0;
    }

    /// <summary>Ends a run in progress and forgets the recent lines, as for a new log.</summary>
    public void Restart(RepeatedLineWriter write)
    {
        End(write);
        _recentCount = 0;
        _recentNext = 0;
    }

    private void Advance()
    {
        if (++_matched < _groupLength) return;
        _matched = 0;
        _repeats++;
    }

    /// <summary>The text of a line as <see cref="RepeatedLineWriter"/> describes it.</summary>
    public static string Text(string message, int repeats, int groupLength) => repeats == 0
        ? message
        : groupLength == 1
            ? string.Create(CultureInfo.InvariantCulture, $"{message} (repeated {Times(repeats)})")
            : string.Create(CultureInfo.InvariantCulture, $"(the {groupLength} lines above repeated {Times(repeats)})");

    private static string Times(int repeats) => repeats == 1 ? "once" : repeats.ToString(CultureInfo.InvariantCulture) + " times";

    private LogLevel HighestLevel(int length)
    {
        var level = _group[0].Level;
        for (var i = 1; i < length; i++)
            if (_group[i].Level > level) level = _group[i].Level;
        return level;
    }

    private static bool Same((LogLevel Level, string Message) line, LogLevel level, string message) =>
        line.Level == level && string.Equals(line.Message, message, StringComparison.Ordinal);

    // The line written <paramref name="back"/> lines ago (1: the last one).
    private (LogLevel Level, string Message) Recent(int back) => _recent[(_recentNext - back + LongestGroup) % LongestGroup];

    private void Remember(LogLevel level, string message)
    {
        _recent[_recentNext] = (level, message);
        _recentNext = (_recentNext + 1) % LongestGroup;
        if (_recentCount < LongestGroup) _recentCount++;
    }
}
