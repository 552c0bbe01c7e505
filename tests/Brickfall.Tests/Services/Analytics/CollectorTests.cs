using System.Text;
using System.Text.Json;
using Brickfall.Services.Analytics;
using Microsoft.Extensions.Logging;

namespace Brickfall.Tests.Services.Analytics;

/// <summary>"POST /analytics/v1/batch" and the two read endpoints, over HTTP.</summary>
public sealed class CollectorTests
{
    private static List<AnalyticsEvent> Sample(int seed = 2) => SamplePopulation.Make(seed, installs: 3, eventsPerInstall: 25);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_batch_is_committed_before_the_answer_and_a_second_sending_is_counted_as_duplicates(bool gzip)
    {
        await using var c = await CollectorServer.StartAsync();
        var events = Sample();

        var first = await c.PostAsync(CollectorServer.Lines(events), gzip);
        Assert.Equal((200, $$"""{"committed":{{events.Count}},"duplicates":0}"""), first);
        Assert.Equal(events.Count, await c.StoredAsync());

        var again = await c.PostAsync(CollectorServer.Lines(events), gzip);
        Assert.Equal((200, $$"""{"committed":0,"duplicates":{{events.Count}}}"""), again);
        Assert.Equal(events.Count, await c.StoredAsync());
    }

    public static TheoryData<string, int, int, string> RefusedBatches()
    {
        var good = EventLineWriter.Line(SamplePopulation.Event("", 1, "", SamplePopulation.FirstDay, "game_start"));
        var good2 = EventLineWriter.Line(SamplePopulation.Event("", 2, "", SamplePopulation.FirstDay, "game_over"));
        var huge = EventLineWriter.Line(SamplePopulation.Event("", 3, "", SamplePopulation.FirstDay, "game_start",
            args: $$"""{"pad":"{{new string('x', BatchLimits.MaxEventBytes)}}"}"""));
        return new TheoryData<string, int, int, string>
        {
            { $"{good}\n{good2}\n{{\"id\": 12", 400, 3, "not a JSON object" },
            { $"{good}\n[1,2]\n{good2}", 400, 2, "not a JSON object" },
            { $"{good}\n{good2.Replace("game_over", "game over")}", 400, 2, "name must be" },
            { $"{good}\n\n{huge}\n{good2}", 400, 3, "event over 65536 bytes" },
            { "\n\n", 400, 1, "no events in the batch" },
            { $"{good}\n{good2}\n{good.Replace("\"seq\":1", "\"seq\":\"1\"")}", 400, 3, "seq is not an integer" },
        };
    }

    [Theory]
    [MemberData(nameof(RefusedBatches))]
    public async Task A_batch_with_a_bad_line_is_refused_whole_with_the_first_bad_line_and_a_log_line(string body, int status, int line, string error)
    {
        await using var c = await CollectorServer.StartAsync();

        var (answerStatus, answer) = await c.PostAsync(Encoding.UTF8.GetBytes(body), gzip: true);

        Assert.Equal(status, answerStatus);
        using var json = JsonDocument.Parse(answer);
        Assert.Equal(line, json.RootElement.GetProperty("line").GetInt32());
        Assert.Contains(error, json.RootElement.GetProperty("error").GetString());
        Assert.Equal(0, await c.StoredAsync());
        Assert.True(c.Log.Has(LogLevel.Warning, $"refused: line {line}: {error}"), string.Join("\n", c.Log.Lines));
    }

    [Theory]
    [InlineData(0.2)]
    [InlineData(0.5)]
    [InlineData(0.9)]
    [InlineData(0.999)]
    public async Task A_gzip_body_cut_anywhere_is_refused_and_nothing_of_it_stored(double keep)
    {
        await using var c = await CollectorServer.StartAsync();
        var zipped = CollectorServer.Gzip(CollectorServer.Lines(Sample()));

        var (status, body) = await c.PostRawAsync(zipped[..(int)(zipped.Length * keep)], "gzip");

        Assert.Equal(400, status);
        Assert.Contains("cut or damaged", body);
        Assert.Equal(0, await c.StoredAsync());
        Assert.True(c.Log.Has(LogLevel.Warning, "the gzip body is cut or damaged"));
    }

    [Theory]
    [InlineData("text/plain", null, 415, "content type 'text/plain")]
    [InlineData(null, null, 415, "content type ''")]
    [InlineData("application/x-ndjson; charset=utf-8", "br", 415, "content encoding 'br'")]
    [InlineData("application/x-ndjson; charset=utf-8", null, 200, null)]
    public async Task Only_ndjson_plain_or_gzip_is_taken(string? contentType, string? encoding, int status, string? logged)
    {
        await using var c = await CollectorServer.StartAsync();

        var (answer, _) = await c.PostAsync(CollectorServer.Lines(Sample()), contentType: contentType, encoding: encoding);

        Assert.Equal(status, answer);
        if (logged is not null) Assert.True(c.Log.Has(LogLevel.Warning, logged), string.Join("\n", c.Log.Lines));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_batch_over_one_megabyte_before_or_after_decompression_is_refused_with_413(bool gzip)
    {
        await using var c = await CollectorServer.StartAsync();
        var line = Encoding.UTF8.GetString(CollectorServer.Lines([SamplePopulation.Event("", 1, "", SamplePopulation.FirstDay, "game_start")]));
        var body = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat(line, BatchLimits.MaxBatchBytes / line.Length + 1)));
        Assert.True(body.Length > BatchLimits.MaxBatchBytes && (!gzip || CollectorServer.Gzip(body).Length < BatchLimits.MaxBatchBytes));

        Assert.Equal(413, (await c.PostAsync(body, gzip)).Status);
        Assert.Equal(0, await c.StoredAsync());
        Assert.True(c.Log.Has(LogLevel.Warning, "refused: over 1048576 bytes"));
    }

    [Fact]
    public async Task Events_with_a_time_before_2020_or_far_ahead_are_kept_flagged_and_logged()
    {
        await using var c = await CollectorServer.StartAsync();
        var now = DateTime.UtcNow;
        var times = new[] { now, now.AddHours(20), now.AddDays(3), new DateTime(1999, 1, 1, 0, 0, 0, DateTimeKind.Utc), new DateTime(9000, 1, 1, 0, 0, 0, DateTimeKind.Utc) };
        var events = times.Select((t, i) => SamplePopulation.Event("", i + 1, "", t, "game_start")).ToList();

        Assert.Equal(200, (await c.PostAsync(CollectorServer.Lines(events))).Status);

        var flags = await c.Store.QueryAsync("SELECT seq, flagged FROM events ORDER BY seq", [], default);
        Assert.Equal([false, false, true, true, true], flags.Select(r => (bool)r[1]!));
        Assert.True(c.Log.Has(LogLevel.Warning, "3 of 5 events from"));
    }

    [Fact]
    public async Task A_store_that_is_down_gets_503_and_a_log_line_and_the_batch_can_be_sent_again_later()
    {
        await using var c = await CollectorServer.StartAsync(new UnavailableStore("the test keeps it down"));

        var (status, body) = await c.PostAsync(CollectorServer.Lines(Sample()), gzip: true);
        Assert.True((503, """{"error":"store unavailable"}""") == (status, body), string.Join("\n", c.Log.Lines));
        Assert.True(c.Log.Has(LogLevel.Error, "not stored, the store is unavailable: the store did not open: the test keeps it down"));
        Assert.Equal(503, (await c.GetAsync("/analytics/v1/installs")).Status);
    }

    [Fact]
    public async Task Counts_and_installs_answer_what_the_store_holds()
    {
        await using var c = await CollectorServer.StartAsync();
        var events = Sample(seed: 8);
        await c.PostAsync(CollectorServer.Lines(events));
        var day = SamplePopulation.FirstDay.ToString("yyyy-MM-dd");
        var lastDay = SamplePopulation.FirstDay.AddDays(40).ToString("yyyy-MM-dd");

        var (status, counts) = await c.GetAsync($"/analytics/v1/counts?from={day}&to={lastDay}");
        Assert.Equal(200, status);
        var expected = SamplePopulation.ExpectedCounts(events)
            .Select(e => $$"""{"day":"{{e.Day:yyyy-MM-dd}}","name":"{{e.Name}}","network":"{{e.Network}}","kind":"{{e.Kind}}","count":{{e.Count}}}""");
        Assert.Equal("[" + string.Join(",", expected) + "]", counts);

        var (_, installs) = await c.GetAsync("/analytics/v1/installs");
        using var json = JsonDocument.Parse(installs);
        Assert.All(json.RootElement.EnumerateArray(), i =>
        {
            Assert.Equal(25, i.GetProperty("max_seq").GetInt64());
            Assert.Equal(0, i.GetProperty("missing").GetInt64());
            Assert.Equal(events.Count(e => e.Install == i.GetProperty("install").GetString()), i.GetProperty("events").GetInt64());
        });
        Assert.Equal(3, json.RootElement.GetArrayLength());

        Assert.Equal(400, (await c.GetAsync($"/analytics/v1/counts?from={day}")).Status);
        Assert.Equal(400, (await c.GetAsync("/analytics/v1/counts?from=yesterday&to=today")).Status);
    }
}
