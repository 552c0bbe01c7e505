using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;

namespace Brickfall.Simulator;

/// <summary>
/// What a player's analytics delivered in one session: the events the services committed, and the events its outbox
/// still held when the session ended (the backlog: 0 when the sender kept up, more when the collector or the store
/// behind it fell behind the game). Read from the last "stay in the outbox" line of the player's log, which the game
/// writes when its analytics stop, after the last send.
/// </summary>
public sealed partial record OutboxReport(long Sent, long Left)
{
    public const string LogFileName = "log.txt";
    // The line is among the last a run writes; a tail this long holds it with room for a few warnings after it.
    private const int TailBytes = 16 * 1024;

    /// <summary>Null when the log holds no such line (the game never got as far as its analytics).</summary>
    public static OutboxReport? FromLog(string dataFolder)
    {
        var path = Path.Combine(dataFolder, LogFileName);
        string tail;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            var length = (int)Math.Min(TailBytes, file.Length);
            file.Seek(-length, SeekOrigin.End);
            var bytes = new byte[length];
            file.ReadExactly(bytes);
            tail = Encoding.UTF8.GetString(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var matches = SentAndLeft().Matches(tail);
        if (matches.Count == 0) return null;
        var last = matches[^1];
        return new OutboxReport(long.Parse(last.Groups[1].Value, CultureInfo.InvariantCulture),
            long.Parse(last.Groups[2].Value, CultureInfo.InvariantCulture));
    }

    [GeneratedRegex(@"Analytics: ([0-9]+) events sent in this run; ([0-9]+) stay in the outbox")]
    private static partial Regex SentAndLeft();
}
