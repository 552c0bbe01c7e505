using System.Net.Http;
using System.Text.Json;
using Brickfall.Services;
using Brickfall.Services.Telemetry;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Services;

public sealed class RequestLogTests
{
    private const string Secret = "s3cr3t-value";

    /// <summary>Runs a server with a request log into a string, sends the requests, and gives the lines once it has stopped.</summary>
    private static async Task<string[]> LogOfAsync(RequestLogFormat format, string? makerToken, params string[] paths)
    {
        using var content = ServicesFixture.DemoContentCopy();
        var output = new StringWriter();
        await using (var server = await ServicesServer.StartAsync(new ServicesOptions
        {
            ContentFolder = content.Path,
            RequestLog = output,
            RequestLogFormat = format,
            MakerToken = makerToken,
        }))
        {
            using var client = new HttpClient();
            foreach (var path in paths)
            {
                using var request = new HttpRequestMessage(HttpMethod.Get, server.BaseUrl + path);
                request.Headers.TryAddWithoutValidation("Authorization", "Bearer " + Secret);
                (await client.SendAsync(request)).Dispose();
            }
        }
        return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public async Task Json_lines_parse_one_per_request_with_route_status_duration_and_bytes()
    {
        var lines = await LogOfAsync(RequestLogFormat.Json, null,
            "/remote_config/icon/lanternhop.png", "/remote_config/icon/none.png", "/watch/cat.php?req=com.brickfall.game&t=5");

        Assert.Equal(3, lines.Length);
        var entries = lines.Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(["/remote_config/icon/{**name}", "/remote_config/icon/{**name}", "/watch/cat.php"], entries.Select(e => e.GetProperty("route").GetString()));
        Assert.Equal([200, 404, 200], entries.Select(e => e.GetProperty("status").GetInt32()));
        Assert.True(entries[0].GetProperty("bytes").GetInt64() > 1000);
        Assert.All(entries, e => Assert.True(e.GetProperty("duration_ms").GetDouble() >= 0));
        Assert.All(entries, e => Assert.True(DateTimeOffset.TryParse(e.GetProperty("time").GetString(), out _)));
    }

    [Theory]
    [InlineData(RequestLogFormat.Json)]
    [InlineData(RequestLogFormat.Text)]
    public async Task No_line_holds_a_token_or_a_query_and_health_and_metrics_are_not_logged(RequestLogFormat format)
    {
        var lines = await LogOfAsync(format, Secret,
            $"/remote_config/conf/normal.conf?token={Secret}&password={Secret}", "/healthz", "/readyz", "/metrics");

        var line = Assert.Single(lines);
        Assert.DoesNotContain(Secret, line);
        Assert.DoesNotContain("password", line);
        Assert.Contains("/remote_config/conf/normal.conf", line);
        if (format == RequestLogFormat.Text) Assert.Matches(@"^\d{4}-\d\d-\d\dT[0-9:.]+Z GET /remote_config/conf/normal.conf 200 [0-9.]+ms \d+B route=", line);
    }

    [Fact]
    public void A_path_with_spaces_or_control_characters_stays_one_token_of_one_text_line()
    {
        var entry = new RequestLogEntry(DateTimeOffset.UnixEpoch, "GET", "-", "/a b\nforged 200", 404, 1.5, 0);

        var text = RequestLog.Format(entry, RequestLogFormat.Text);
        var json = RequestLog.Format(entry, RequestLogFormat.Json);

        Assert.Equal("1970-01-01T00:00:00.000Z GET /a_b_forged_200 404 1.5ms 0B route=-", text);
        Assert.DoesNotContain('\n', json);
        Assert.Equal("/a b\nforged 200", JsonDocument.Parse(json).RootElement.GetProperty("path").GetString());
    }
}
