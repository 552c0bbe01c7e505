using System.Text;
using System.Text.Json;
using Brickfall.Phone.Analytics;
using Brickfall.Runtime.Analytics;
using Brickfall.Tests.Runtime.Storage;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Phone.Analytics;

public sealed class EventRecorderTests : IDisposable
{
    private const string Install = "5b0c61a4-3f6e-4d36-9d59-0f4a4c3d2e11";
    private readonly TempDirectory _dir = new();
    private readonly ManualClock _clock = new(new DateTimeOffset(2026, 12, 25, 3, 44, 28, 123, TimeSpan.Zero));
    private readonly Outbox _outbox;
    private readonly EventRecorder _recorder;

    public EventRecorderTests()
    {
        _outbox = new Outbox(Path.Combine(_dir.Path, Outbox.FolderName));
        _recorder = new EventRecorder(_outbox, Install, "seed-1", _clock);
        _recorder.Begin();
    }

    public void Dispose()
    {
        _recorder.Dispose();
        _dir.Dispose();
    }

    private List<JsonElement> Events()
    {
        var batch = _outbox.ReadBatch(500, 1 << 20);
        if (batch is null) return [];
        return Encoding.UTF8.GetString(batch.Ndjson.Span).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();
    }

    [Fact]
    public void An_event_carries_every_field_of_the_wire_format()
    {
        _recorder.Report(AnalyticsEvents.AdImpression.Name, "admob", "video", [new("unit", "ca-app-pub-1/2"), new("floor", 30), new("share", 0.25), new("first", true), new("none", (string?)null)]);

        var e = Events()[1];
        var id = Guid.Parse(e.GetProperty("id").GetString()!);
        Assert.Equal(7, id.Version);
        Assert.Equal(Install, e.GetProperty("install").GetString());
        Assert.Equal(2, e.GetProperty("seq").GetInt64());
        Assert.Equal(_recorder.SessionId, e.GetProperty("session").GetString());
        Assert.Equal("2026-12-25T03:44:28.123Z", e.GetProperty("time").GetString());
        Assert.Equal(("ad_impression", "admob", "video", "seed-1"),
            (e.GetProperty("name").GetString(), e.GetProperty("network").GetString(), e.GetProperty("kind").GetString(), e.GetProperty("run").GetString()));
        Assert.Equal("""{"unit":"ca-app-pub-1/2","floor":30,"share":0.25,"first":true,"none":null}""", e.GetProperty("args").GetRawText());
    }

    [Fact]
    public void Once_the_install_is_in_experiments_every_event_names_them_in_its_arguments()
    {
        _recorder.Report("game_start", "", "", []);
        _recorder.SetExperiments("admob-half-fill=half;reward=control");
        _recorder.Report("ad_impression", "admob", "banner", [new AnalyticsArg("value_micros", 1200L)]);
        _recorder.Report("game_start", "", "", []);
        _recorder.ReportCall("com.umeng.analytics.game.UMGameAgent", "onEvent", ["GameOver", "12"]);

        var args = Events().Skip(1).Select(e => e.GetProperty("args")).ToList();
        Assert.False(args[0].TryGetProperty("experiments", out _));
        Assert.All(args.Skip(1), a => Assert.Equal("admob-half-fill=half;reward=control", a.GetProperty("experiments").GetString()));
        Assert.Equal(1200, args[1].GetProperty("value_micros").GetInt64());
        Assert.Equal("GameOver", args[3].GetProperty("args")[0].GetString());
    }

    [Fact]
    public void Ids_are_unique_and_in_time_order_and_numbers_have_no_gaps()
    {
        for (var i = 0; i < 300; i++)
        {
            if (i % 100 == 0) _clock.Advance(TimeSpan.FromMilliseconds(1));
            _recorder.Report(AnalyticsEvents.FloorReached.Name, "", "", [new("floor", i)]);
        }
        var events = Events();
        var ids = events.Select(e => e.GetProperty("id").GetString()!).ToList();
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.Equal(ids.OrderBy(i => i, StringComparer.Ordinal), ids);
        Assert.Equal(Enumerable.Range(1, 301).Select(i => (long)i), events.Select(e => e.GetProperty("seq").GetInt64()));
    }

    [Fact]
    public void Every_five_hundredth_event_calls_for_a_send()
    {
        var calls = 0;
        _recorder.BatchFilled += () => calls++;
        // The session's start was the first.
        for (var i = 2; i <= 1_200; i++)
        {
            _recorder.Report("e", "", "", []);
            Assert.Equal(i / AnalyticsSender.MaxBatchEvents, calls);
        }
    }

    [Fact]
    public void A_call_to_the_analytics_classes_becomes_report_method_with_the_class_and_its_arguments()
    {
        var activity = new EmulatedActivityStandIn();
        _recorder.ReportCall("com.umeng.analytics.game.UMGameAgent", "onEvent", [activity, "GameOver", "12", 3, null]);

        var e = Events()[1];
        Assert.Equal("report.onEvent", e.GetProperty("name").GetString());
        Assert.Equal("""{"class":"com.umeng.analytics.game.UMGameAgent","args":["com.unity3d.player.UnityPlayerActivity","GameOver","12",3,null]}""",
            e.GetProperty("args").GetRawText());
    }

    [Theory]
    [InlineData("quote \" and \\ back", "\"quote \\\" and \\\\ back\"")]
    [InlineData("line\nbreak\ttab\u0001", "\"line\\nbreak\\ttab\\u0001\"")]
    [InlineData("Zürich ✓ 🎮", "\"Zürich ✓ 🎮\"")]
    public void Text_arguments_are_valid_json_whatever_they_hold(string value, string json)
    {
        _recorder.Report("t", "", "", [new("v", value)]);
        var e = Events()[1];
        Assert.Equal(json, e.GetProperty("args").GetProperty("v").GetRawText());
        Assert.Equal(value, e.GetProperty("args").GetProperty("v").GetString());
    }

    [Fact]
    public void Half_a_surrogate_pair_becomes_the_replacement_character()
    {
        _recorder.Report("t", "", "", [new("v", "lone " + (char)0xD800 + " half")]);
        Assert.Equal("\"lone \\ufffd half\"", Events()[1].GetProperty("args").GetProperty("v").GetRawText());
    }

    [Theory]
    [InlineData("report.on Event/x", "report.on_Event_x")]
    [InlineData("", "_")]
    public void Names_outside_the_allowed_characters_are_mended(string name, string sent)
    {
        _recorder.Report(name, "", "", []);
        Assert.Equal(sent, Events()[1].GetProperty("name").GetString());
    }

    [Fact]
    public void A_name_longer_than_the_limit_is_cut_to_it()
    {
        _recorder.Report(new string('a', 150), "", "", []);
        Assert.Equal(EventLineWriter.MaxNameLength, Events()[1].GetProperty("name").GetString()!.Length);
    }

    [Fact]
    public void Numbers_json_cannot_hold_are_sent_as_null()
    {
        _recorder.Report("t", "", "", [new("nan", double.NaN), new("inf", double.PositiveInfinity)]);
        Assert.Equal("""{"nan":null,"inf":null}""", Events()[1].GetProperty("args").GetRawText());
    }

    [Theory]
    [InlineData(29.9, false)]
    [InlineData(30.0, true)]
    [InlineData(600.0, true)]
    [InlineData(1.0, false)]
    public void Thirty_seconds_in_the_background_start_a_new_session(double away, bool renewed)
    {
        var first = _recorder.SessionId;
        _clock.Advance(TimeSpan.FromSeconds(12));
        _recorder.Paused();
        _clock.Advance(TimeSpan.FromSeconds(away));
        _recorder.Resumed();
        _recorder.Report("after", "", "", []);

        var events = Events();
        Assert.Equal(renewed, first != _recorder.SessionId);
        if (!renewed)
        {
            Assert.Equal(["session_start", "after"], events.Select(e => e.GetProperty("name").GetString()));
            Assert.All(events, e => Assert.Equal(first, e.GetProperty("session").GetString()));
            return;
        }
        Assert.Equal(["session_start", "session_end", "session_start", "after"], events.Select(e => e.GetProperty("name").GetString()));
        var end = events[1];
        Assert.Equal(first, end.GetProperty("session").GetString());
        Assert.Equal(12.0, end.GetProperty("args").GetProperty("length_s").GetDouble());
        Assert.Equal("2026-12-25T03:44:40.123Z", end.GetProperty("time").GetString());
        Assert.Equal(_recorder.SessionId, events[2].GetProperty("session").GetString());
        Assert.Equal(_recorder.SessionId, events[3].GetProperty("session").GetString());
    }

    [Fact]
    public void The_end_of_the_run_ends_the_session_and_nothing_is_recorded_after_it()
    {
        _clock.Advance(TimeSpan.FromSeconds(90.5));
        _recorder.End();
        _recorder.Report("late", "", "", []);

        var events = Events();
        Assert.Equal(["session_start", "session_end"], events.Select(e => e.GetProperty("name").GetString()));
        Assert.Equal(90.5, events[1].GetProperty("args").GetProperty("length_s").GetDouble());
    }

    [Fact]
    public void A_session_a_kill_left_open_is_ended_by_the_next_run_at_the_time_of_its_last_event()
    {
        using var data = new TempDirectory();
        var folder = Path.Combine(data.Path, Outbox.FolderName);
        string killed;
        using (var outbox = new Outbox(folder))
        {
            var run = new EventRecorder(outbox, Install, "", _clock, data.Path);
            run.Begin();
            killed = run.SessionId;
            _clock.Advance(TimeSpan.FromSeconds(5));
            run.Report("last", "", "", []);
            // No End(): the process was killed here.
        }
        _clock.Advance(TimeSpan.FromMinutes(10));
        using var again = new Outbox(folder);
        using var next = new EventRecorder(again, Install, "", _clock, data.Path);
        next.Begin();
        next.End();

        var events = OutboxFiles.Events(folder);
        Assert.Equal(["session_start", "last", "session_end", "session_start", "session_end"], events.Select(e => e.GetProperty("name").GetString()));
        Assert.Equal(killed, events[2].GetProperty("session").GetString());
        Assert.Equal(events[1].GetProperty("time").GetString(), events[2].GetProperty("time").GetString());
        Assert.Equal(5.0, events[2].GetProperty("args").GetProperty("length_s").GetDouble());
        Assert.Equal(next.SessionId, events[3].GetProperty("session").GetString());
        Assert.Equal(Enumerable.Range(1, 5).Select(i => (long)i), events.Select(e => e.GetProperty("seq").GetInt64()));
    }

    private sealed class EmulatedActivityStandIn() : Brickfall.Phone.EmulatedJavaObject("com.unity3d.player.UnityPlayerActivity");
}
