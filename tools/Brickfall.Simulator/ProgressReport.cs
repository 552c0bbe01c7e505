using System.Diagnostics;
using System.Globalization;

namespace Brickfall.Simulator;

/// <summary>
/// How far a population has got, told while it plays: sessions done, events the services stored (as the games report
/// them committed), sessions per second and the time left. On a terminal it is one bar redrawn in place; anywhere
/// else (a file, a pipe, a test's writer) a plain line now and then, so a log stays readable.
/// </summary>
public sealed class ProgressReport
{
    private const int BarWidth = 24;
    private readonly TextWriter _output;
    private readonly bool _bar;
    private readonly TimeSpan _every;
    private readonly Func<double> _doneShare;
    private readonly Stopwatch _wall = Stopwatch.StartNew();
    private readonly object _gate = new();
    private TimeSpan? _lastShown;
    private int _barLength;

    /// <param name="output">where the report goes</param>
    /// <param name="bar">a bar redrawn in place (for a terminal) instead of plain lines</param>
    /// <param name="every">how often it is shown at most</param>
    /// <param name="doneShare">the share of the run's work done so far, 0 to 1, for the time left</param>
    public ProgressReport(TextWriter output, bool bar, TimeSpan every, Func<double> doneShare)
    {
        _output = output;
        _bar = bar;
        _every = every;
        _doneShare = doneShare;
    }

    public int Sessions { get; private set; }
    public long EventsStored { get; private set; }
    public int Failed { get; private set; }
    public int SessionsWithBacklog { get; private set; }
    public long LargestBacklog { get; private set; }

    /// <summary>Counts a session that ended and shows the progress when it is due.</summary>
    public void SessionEnded(SessionOutcome outcome)
    {
        lock (_gate)
        {
            Sessions++;
            EventsStored += outcome.Outbox?.Sent ?? 0;
            if (!outcome.Succeeded) Failed++;
            if (outcome.Outbox is { Left: > 0 } outbox)
            {
                SessionsWithBacklog++;
                LargestBacklog = Math.Max(LargestBacklog, outbox.Left);
            }
            var now = _wall.Elapsed;
            if (_lastShown is { } last && now - last < _every) return;
            _lastShown = now;
            Show(now);
        }
    }

    /// <summary>A line of its own (a failed session, an outbox left behind), never written over by the bar.</summary>
    public void Note(string line)
    {
        lock (_gate)
        {
            ClearBar();
            _output.WriteLine(line);
            if (_bar) Show(_wall.Elapsed);
        }
    }

    /// <summary>The last report, and the bar's line ended.</summary>
    public void Finish()
    {
        lock (_gate)
        {
            Show(_wall.Elapsed, final: true);
            if (_bar) _output.WriteLine();
            _output.Flush();
        }
    }

    private void Show(TimeSpan elapsed, bool final = false)
    {
        var share = final ? 1 : Math.Clamp(_doneShare(), 0, 1);
        var seconds = elapsed.TotalSeconds;
        var rate = seconds > 0 ? Sessions / seconds : 0;
        var left = share > 0.001 && !final ? TimeSpan.FromSeconds(seconds * (1 - share) / share) : (TimeSpan?)null;
        var text = string.Create(CultureInfo.InvariantCulture,
            $"{Sessions} sessions, {EventsStored} events stored, {rate:F1} sessions/s, {(final ? "done" : left is { } l ? Clock(l) + " left" : "time left unknown")}{(Failed > 0 ? $", {Failed} failed" : "")}");
        if (!_bar)
        {
            _output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Simulator: {share * 100:F0} %: {text}"));
            return;
        }
        var filled = (int)Math.Round(share * BarWidth);
        var line = string.Create(CultureInfo.InvariantCulture, $"[{new string('#', filled)}{new string('.', BarWidth - filled)}] {share * 100,3:F0} % {text}");
        _output.Write("\r" + line.PadRight(_barLength));
        _barLength = line.Length;
        _output.Flush();
    }

    private void ClearBar()
    {
        if (!_bar || _barLength == 0) return;
        _output.Write("\r" + new string(' ', _barLength) + "\r");
        _barLength = 0;
    }

    private static string Clock(TimeSpan t) => t.TotalHours >= 1
        ? string.Create(CultureInfo.InvariantCulture, $"{(int)t.TotalHours}:{t.Minutes:D2}:{t.Seconds:D2}")
        : string.Create(CultureInfo.InvariantCulture, $"{t.Minutes}:{t.Seconds:D2}");
}
