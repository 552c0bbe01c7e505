using Brickfall.Runtime;

namespace Brickfall.Tests.Runtime.Logging;

public sealed class RepeatedLinesTests
{
    private static List<string> Fold(string lines)
    {
        var written = new List<string>();
        var repeats = new RepeatedLines();
        void Write(LogLevel level, string message, int count, int group) =>
            written.Add((level == LogLevel.Warning ? "!" : "") + RepeatedLines.Text(message, count, group));
        foreach (var line in lines.Split(' '))
            repeats.Add(line.StartsWith('!') ? LogLevel.Warning : LogLevel.Info, line.TrimStart('!'), Write);
        repeats.End(Write);
        return written;
    }

    [Theory]
    [InlineData("a b c", "a|b|c")]
    [InlineData("a a a a a b", "a|a (repeated 4 times)|b")]
    [InlineData("a a", "a|a (repeated once)")]
    // a poll that logs the same three lines each time
    [InlineData("p q r p q r p q r p q r x", "p|q|r|(the 3 lines above repeated 3 times)|x")]
    // an unfinished repeat is written out as it came
    [InlineData("p q r p q x", "p|q|r|p|q|x")]
    [InlineData("p q r p q r p x", "p|q|r|(the 3 lines above repeated once)|p|x")]
    [InlineData("a b a c", "a|b|a|c")]
    // the same text at another level is another line, and a group's count carries its highest level
    [InlineData("a !a", "a|!a")]
    [InlineData("a !b a !b a !b", "a|!b|!(the 2 lines above repeated 2 times)")]
    public void Runs_of_repeated_lines_and_groups_are_written_once_with_their_count(string logged, string written)
    {
        Assert.Equal(written.Split('|'), Fold(logged));
    }

    [Fact]
    public void A_group_longer_than_the_longest_kept_is_written_in_full()
    {
        var group = string.Join(' ', Enumerable.Range(0, RepeatedLines.LongestGroup + 1).Select(i => "l" + i));
        var logged = group + " " + group;

        Assert.Equal(logged.Split(' '), Fold(logged));
    }
}
