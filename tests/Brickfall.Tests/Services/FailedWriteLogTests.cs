using System.Net;
using System.Net.Http.Json;
using Brickfall.Services;
using Brickfall.Services.Analytics;
using Brickfall.Services.MakerConsole;
using Brickfall.Services.Settings;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Services;

/// <summary>A change whose write fails in a way nobody planned for answers 500, and the request log says 500, not 200.</summary>
public sealed class FailedWriteLogTests
{
    [Fact]
    public async Task A_handler_that_throws_is_logged_with_500()
    {
        using var content = ServicesFixture.DemoContentCopy();
        var output = new StringWriter();
        await using (var server = await ServicesServer.StartAsync(new ServicesOptions
        {
            ContentFolder = content.Path,
            RequestLog = output,
            AnalyticsStore = new DiskFullStore(),
            Log = _ => { },
        }))
        {
            using var client = new HttpClient { BaseAddress = new Uri(server.BaseUrl) };
            var key = ChangeKeyOf(await client.GetStringAsync("/console"));
            using var request = new HttpRequestMessage(HttpMethod.Post, "/console/api/parameters") { Content = JsonContent.Create(new { key = "ad_build", value = "x" }) };
            request.Headers.Add(ConsoleAccess.ChangeHeader, key);
            using var answer = await client.SendAsync(request);
            Assert.Equal(HttpStatusCode.InternalServerError, answer.StatusCode);
        }
        var line = Assert.Single(output.ToString().Split('\n'), l => l.Contains(" POST /console/api/parameters ", StringComparison.Ordinal));
        Assert.Contains(" POST /console/api/parameters 500 ", line);
    }

    private static string ChangeKeyOf(string page) =>
        System.Text.RegularExpressions.Regex.Match(page, "name=\"console-change-key\" content=\"([^\"]+)\"").Groups[1].Value;

    /// <summary>Reads work; a change fails as a full disk would, with an exception no route expects.</summary>
    private sealed class DiskFullStore : IAnalyticsStore, ISettingsStore
    {
        private readonly UnavailableStore _events = new("test: events are not kept");

        public Task<CommitResult> CommitAsync(IReadOnlyList<AnalyticsEvent> events, CancellationToken ct) => _events.CommitAsync(events, ct);
        public Task<IReadOnlyList<DayCount>> CountsAsync(DateOnly from, DateOnly to, string? run, CancellationToken ct) => _events.CountsAsync(from, to, run, ct);
        public Task<IReadOnlyList<InstallSummary>> InstallsAsync(CancellationToken ct) => _events.InstallsAsync(ct);
        public Task<bool> PingAsync(CancellationToken ct) => Task.FromResult(true);
        public Task<IReadOnlyList<object?[]>> ReadAsync(Brickfall.Services.Analytics.Reads.FigureTable table, Brickfall.Services.Analytics.Reads.FigureQuery query, CancellationToken ct) =>
            _events.ReadAsync(table, query, ct);
        public ValueTask DisposeAsync() => ValueTask.CompletedTask;
        public Task<SettingsSnapshot> ReadSettingsAsync(CancellationToken ct) => Task.FromResult(SettingsSnapshot.Empty);
        public Task<long> SettingsVersionAsync(CancellationToken ct) => Task.FromResult(0L);
        public Task<SettingChange?> ChangeSettingAsync(string kind, string key, string? json, string who, CancellationToken ct) => throw new IOException("No space left on device");
        public Task<IReadOnlyList<SettingChange>> SettingsHistoryAsync(string? kind, int limit, CancellationToken ct) => Task.FromResult<IReadOnlyList<SettingChange>>([]);
    }
}
