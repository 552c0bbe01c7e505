using System.Net;
using System.Net.Http;
using System.Text;
using Brickfall.Services;

namespace Brickfall.Tests.Services;

/// <summary>What a client that lies in its Host header or feeds the test API bad rules can do to the services.</summary>
public sealed class HostileClientTests
{
    private const string Parameters = "/remote_config/params.json";
    private const string Faults = "/_test/faults";

    private static async Task<(HttpStatusCode Status, string Body)> GetAsync(HttpClient client, string url, string? host = null)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        if (host is not null) request.Headers.Host = host;
        using var response = await client.SendAsync(request);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    [Theory]
    [InlineData(null, null, "evil.example", HttpStatusCode.OK, "")]
    [InlineData("https://cdn.brickfall.test", null, "evil.example", HttpStatusCode.OK, "https://cdn.brickfall.test")]
    [InlineData(null, "127.0.0.1", "evil.example", HttpStatusCode.BadRequest, null)]
    [InlineData(null, "127.0.0.1", null, HttpStatusCode.OK, "")]
    public async Task The_parameters_base_is_the_configured_address_never_the_host_header(
        string? publicUrl, string? allowedHost, string? host, HttpStatusCode status, string? expectedBase)
    {
        await using var server = await ServicesServer.StartAsync(new ServicesOptions
        {
            PublicUrl = publicUrl,
            AllowedHosts = allowedHost is null ? [] : [allowedHost],
        });
        using var client = new HttpClient();

        var (code, body) = await GetAsync(client, server.BaseUrl + Parameters, host);

        Assert.Equal(status, code);
        Assert.DoesNotContain("evil.example", body);
        if (expectedBase is null) return;
        var expected = expectedBase.Length == 0 ? server.BaseUrl : expectedBase;
        Assert.Contains(expected + "/", body);
        Assert.DoesNotContain("{base}", body);
    }

    public static TheoryData<string, string, string> BadRules => new()
    {
        { "PUT", "[null]", "rule 1: the rule is null" },
        { "PUT", "[{\"path\":null}]", "rule 1: a rule needs a path" },
        { "PUT", "[{\"path\":\"/watch/cat.php\",\"status\":99}]", "rule 1: status 99 is outside 100..599" },
        { "PUT", "[{\"path\":\"/watch/cat.php\",\"status\":1000}]", "rule 1: status 1000 is outside 100..599" },
        { "PUT", "[{\"path\":\"/a\"},{\"path\":\"/b\",\"delayMs\":-1}]", "rule 2: delayMs -1 is outside 0..60000" },
        { "PUT", "[{\"path\":\"/a\",\"delayMs\":600000}]", "rule 1: delayMs 600000 is outside 0..60000" },
        { "PUT", "[{\"path\":\"/a\",\"times\":0}]", "rule 1: times 0 must be at least 1" },
        { "PUT", "[{\"path\":\"watch\"}]", "rule 1: the path 'watch' must start with '/'" },
        { "PUT", "[{\"path\":\"/a\",\"stauts\":500}]", "the body is not an array of rules" },
        { "PUT", "[{\"path\":\"/a\",\"status\":\"500\"}]", "the body is not an array of rules" },
        { "PUT", "{\"path\":\"/a\"}", "the body is not an array of rules" },
        { "PUT", "[{\"path\":\"/a\"", "the body is not valid JSON" },
        { "PUT", "", "the body is not valid JSON" },
        { "POST", "null", "the rule is null" },
        { "POST", "{\"path\":null}", "a rule needs a path" },
        { "POST", "{\"path\":\"/a\",\"status\":99}", "status 99 is outside 100..599" },
        { "POST", "{\"path\":", "the body is not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BadRules))]
    public async Task A_bad_rule_is_answered_400_with_the_reason_and_the_rules_in_force_stay(string method, string body, string reason)
    {
        await using var server = await ServicesServer.StartAsync(new ServicesOptions { EnableTestApi = true });
        using var client = new HttpClient();
        var inForce = new StringContent("[{\"path\":\"/watch/cat.php\",\"status\":418}]", Encoding.UTF8, "application/json");
        Assert.Equal(HttpStatusCode.NoContent, (await client.PutAsync(server.BaseUrl + Faults, inForce)).StatusCode);

        using var bad = new HttpRequestMessage(new HttpMethod(method), server.BaseUrl + Faults)
        {
            Content = new StringContent(body, Encoding.UTF8, "application/json"),
        };
        using var answer = await client.SendAsync(bad);

        Assert.Equal(HttpStatusCode.BadRequest, answer.StatusCode);
        Assert.Contains(reason, await answer.Content.ReadAsStringAsync());
        var rule = Assert.Single(server.Faults.Rules);
        Assert.Equal(("/watch/cat.php", (int?)418), (rule.Path, rule.Status));
        Assert.Equal((HttpStatusCode)418, (await GetAsync(client, server.BaseUrl + "/watch/cat.php")).Status);
        Assert.Equal(HttpStatusCode.OK, (await GetAsync(client, server.BaseUrl + Parameters)).Status);
    }
}
