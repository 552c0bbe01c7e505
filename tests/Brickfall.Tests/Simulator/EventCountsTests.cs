/*
 * Covers the two places a run's event counts can come from: the players' own log files and the
 * services' store. Both readers take the same settings and return DayCount rows, so the tests
 * compare whole lists, order included. Population.ReadCountsAsync takes the readers as a list and
 * moves on to the next when one has no store. CannedServices stands in for the HTTP side, while
 * WriteLog and Line build the log files in a temp folder.
 */
using System.Net;
using System.Text;
using Brickfall.Simulator;
using Brickfall.Tests.Runtime.Storage;

namespace Brickfall.Tests.Simulator;

public sealed class EventCountsTests : IDisposable
{
    /// <summary>
    /// Two days ending on the 11th cover the 10th and the 11th, which is the range the query below
    /// asks for.
    /// </summary>
    private static readonly SimulationSettings TwoDays = new() { Players = 2, Days = 2, Seed = 5, LastDay = new DateOnly(2026, 12, 11) };
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Gives every request the same answer and remembers the last address asked for, so a test can
    /// check the path and query. It is internal because DeliveryCheckTests uses it as well.
    /// </summary>
    internal sealed class CannedServices(HttpStatusCode status, string body) : HttpMessageHandler
    {
        public Uri? Asked { get; private set; }

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Asked = request.RequestUri;
            return Task.FromResult(new HttpResponseMessage(status) { Content = new StringContent(body, Encoding.UTF8, "application/json") });
        }
    }

    [Fact]
    public async Task ThePlayersAnalyticsFilesAreCountedPerDayAndReportWithinTheRunsDays()
    {
        // Days are taken in UTC: 01:00 at +02:00 is 23:00 on the 10th. That day therefore gets two
        // init and one onEvent, and the 11th gets one onEvent from this player and one init from
        // the other. The line before the run and the cut line add nothing, and the cut one must
        // not make the read fail.
        WriteLog("player-0000",
            Line("2026-12-10T09:00:01.000Z", "init"),
            Line("2026-12-10T23:59:59.999Z", "init"),
            Line("2026-12-11T01:00:00.000+02:00", "onEvent"), // still the 10th in UTC
            Line("2026-12-11T08:00:00.000Z", "onEvent"),
            Line("2026-12-09T08:00:00.000Z", "init"), // before the run
            "{\"time\":\"2026-12-11T08:0"); // cut short by a kill
        WriteLog("player-0001", Line("2026-12-11T10:00:00.000Z", "init"));

        var counts = await new PlayerFolderCounts(_dir.Path).ReadAsync(TwoDays, CancellationToken.None);

        Assert.Equal(
        [
            new DayCount("2026-12-10", "report.init", "", "", 2),
            new DayCount("2026-12-10", "report.onEvent", "", "", 1),
            new DayCount("2026-12-11", "report.init", "", "", 1),
            new DayCount("2026-12-11", "report.onEvent", "", "", 1),
        ], counts);
    }

    [Fact]
    public async Task TheServicesAreAskedForTheRunsDaysAndTagAndTheirAnswerIsRead()
    {
        // The answer lists the 11th before the 10th, while the expected counts below run in day
        // order, so the reader has to sort them.
        var services = new CannedServices(HttpStatusCode.OK,
            """[{"day":"2026-12-11","name":"ad_fill","network":"admob","kind":"video","count":3},{"day":"2026-12-10","name":"game_start","network":"","kind":"","count":7}]""");
        using var http = new HttpClient(services);

        // The base URL ends in a slash here and has none in the last test; the path asked for must
        // not gain a double slash from it.
        var counts = await new ServicesCounts(http, "http://127.0.0.1:9/").ReadAsync(TwoDays, CancellationToken.None);

        Assert.Equal("/analytics/v1/counts", services.Asked!.AbsolutePath);
        Assert.Equal($"?from=2026-12-10&to=2026-12-11&run={TwoDays.RunTag}", services.Asked.Query);
        Assert.Equal(
        [
            new DayCount("2026-12-10", "game_start", "", "", 7),
            new DayCount("2026-12-11", "ad_fill", "admob", "video", 3),
        ], counts);
    }

    [Fact]
    public async Task ServicesWithoutAStoreLeaveTheCountsToThePlayersFilesAndAFailingStoreIsAnError()
    {
        WriteLog("player-0000", Line("2026-12-11T10:00:00.000Z", "init"));
        using var none = new HttpClient(new CannedServices(HttpStatusCode.NotFound, ""));
        using var down = new HttpClient(new CannedServices(HttpStatusCode.ServiceUnavailable, """{"error":"store unavailable"}"""));

        // The order of the list is the order of preference. The first reader meets a 404 and is
        // passed over, so the counts come from the log file, and the returned source text says so.
        var (counts, source) = await Population.ReadCountsAsync(TwoDays,
            [new ServicesCounts(none, "http://127.0.0.1:9"), new PlayerFolderCounts(_dir.Path)], CancellationToken.None);

        Assert.Equal([new DayCount("2026-12-11", "report.init", "", "", 1)], counts);
        Assert.Contains("analytics.jsonl", source, StringComparison.Ordinal);
        // A 503 must throw and not look like services without a store, or an outage would go
        // unnoticed.
        await Assert.ThrowsAsync<HttpRequestException>(() => new ServicesCounts(down, "http://127.0.0.1:9").ReadAsync(TwoDays, CancellationToken.None));
    }

    /// <summary>
    /// With two dollar signs only doubled braces are filled in, so the single braces stay as JSON.
    /// </summary>
    private static string Line(string time, string method) =>
        $$"""{"time":"{{time}}","class":"com.umeng.analytics.game.UMGameAgent","method":"{{method}}","args":[]}""";

    /// <summary>
    /// Each player gets a folder of its own under the temp folder, which is the layout
    /// PlayerFolderCounts reads.
    /// </summary>
    private void WriteLog(string player, params string[] lines)
    {
        var folder = Directory.CreateDirectory(Path.Combine(_dir.Path, player));
        File.WriteAllLines(Path.Combine(folder.FullName, PlayerFolderCounts.LogFileName), lines);
    }
}
