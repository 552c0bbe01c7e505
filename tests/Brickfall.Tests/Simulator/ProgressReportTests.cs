using Brickfall.Simulator;

namespace Brickfall.Tests.Simulator;

public sealed class ProgressReportTests
{
    private static SessionOutcome Ended(int exitCode, long sent, long left) =>
        new(new PlannedSession(0, 0, DateTimeOffset.UnixEpoch, 60, 1), exitCode, 60, "") { Outbox = new OutboxReport(sent, left) };

    private static (ProgressReport Report, StringWriter Output) Report(bool bar)
    {
        var output = new StringWriter();
        var share = 0.0;
        return (new ProgressReport(output, bar, TimeSpan.Zero, () => share += 0.25), output);
    }

    [Fact]
    public void WithoutATerminalEveryReportIsAPlainLineAndTheLastSaysDone()
    {
        var (report, output) = Report(bar: false);

        report.SessionEnded(Ended(0, sent: 40, left: 0));
        report.Note("Simulator: player 3 day 1 left 7 events in its outbox (33 sent)");
        report.SessionEnded(Ended(1, sent: 33, left: 7));
        report.Finish();

        var text = output.ToString();
        Assert.DoesNotContain('\r', text);
        Assert.DoesNotContain('\u001b', text);
        var lines = text.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.All(lines, l => Assert.StartsWith("Simulator: ", l, StringComparison.Ordinal));
        Assert.StartsWith("Simulator: 25 %: 1 sessions, 40 events stored, ", lines[0], StringComparison.Ordinal);
        Assert.EndsWith("left", lines[0], StringComparison.Ordinal);
        Assert.Equal("Simulator: player 3 day 1 left 7 events in its outbox (33 sent)", lines[1]);
        Assert.StartsWith("Simulator: 100 %: 2 sessions, 73 events stored, ", lines[^1], StringComparison.Ordinal);
        Assert.EndsWith("done, 1 failed", lines[^1], StringComparison.Ordinal);
        Assert.Equal((2, 73L, 1, 1, 7L), (report.Sessions, report.EventsStored, report.Failed, report.SessionsWithBacklog, report.LargestBacklog));
    }

    [Fact]
    public void OnATerminalOneBarIsRedrawnInPlaceAndANoteGetsALineOfItsOwn()
    {
        var (report, output) = Report(bar: true);

        report.SessionEnded(Ended(0, sent: 40, left: 0));
        report.Note("Simulator: a note");
        report.SessionEnded(Ended(0, sent: 10, left: 0));
        report.Finish();

        var text = output.ToString();
        var lines = text.Split(Environment.NewLine);
        // The note stands alone on its line once the bar before it is wiped; the bar's last state ends the output.
        Assert.Equal("Simulator: a note", lines[0].Split('\r')[^1]);
        Assert.StartsWith("[########################] 100 % 2 sessions, 50 events stored", lines[1].Split('\r')[^1], StringComparison.Ordinal);
        Assert.Equal("", lines[^1]);
        Assert.Contains("\r[######..................]  25 % 1 sessions", text, StringComparison.Ordinal);
    }
}
