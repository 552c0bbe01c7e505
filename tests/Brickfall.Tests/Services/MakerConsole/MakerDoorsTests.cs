using System.Net;
using System.Text;
using Brickfall.Services;
using Brickfall.Services.MakerConsole;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Services.MakerConsole;

/// <summary>Every maker's door asks for the token on every spelling of its path, and only the console's own site gets in.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class MakerDoorsTests
{
    private const string Token = "maker-secret-7f3a-long";

    /// <summary>Spellings of the maker's paths that the routes would answer (or nearly), each to be asked for the token.</summary>
    public static TheoryData<string> Spellings => new()
    {
        "/metrics", "/metrics/", "/Metrics", "/METRICS/", "/metrics/.", "//metrics", "/metrics%2F", "/metrics.", "/./metrics",
        "/console/api/services", "/Console/API/services", "/console//api/services/", "/console/api/./services", "/CONSOLE/api/runs",
        "/console/api/figures?range=7d", "/console/../console/api/services",
        "/analytics/v1/counts?from=2026-01-01&to=2026-01-02", "/Analytics/V1/Counts/?from=2026-01-01&to=2026-01-02",
        "/analytics/v1/installs", "/analytics//v1/INSTALLS/",
        "/_test/faults", "/_TEST/Faults/", "/_test//faults",
    };

    [Theory]
    [MemberData(nameof(Spellings))]
    public async Task Without_the_token_no_spelling_of_a_makers_path_answers_with_data(string path)
    {
        using var s = new ConsoleServer(Token, configure: o => o.EnableTestApi = true);

        var response = s.Send(HttpMethod.Get, path);
        var body = await response.Content.ReadAsStringAsync();

        Assert.True(response.StatusCode is HttpStatusCode.Unauthorized or HttpStatusCode.Forbidden, $"{path}: {(int)response.StatusCode}");
        Assert.DoesNotContain("# TYPE", body);
        Assert.DoesNotContain("fill_rate", body);
        Assert.DoesNotContain("max_seq", body);
        Assert.DoesNotContain("[", body);
        // The token itself opens it.
        var withToken = s.Send(HttpMethod.Get, path, bearer: Token);
        Assert.True(withToken.StatusCode is not (HttpStatusCode.Unauthorized or HttpStatusCode.Forbidden), $"{path} with the token: {(int)withToken.StatusCode}");
    }

    [Fact]
    public void Without_a_token_metrics_answer_no_one_and_the_analytics_reads_stay_open_on_loopback()
    {
        using var s = new ConsoleServer(configure: o => o.EnableTestApi = true);

        Assert.Equal(HttpStatusCode.Forbidden, s.Send(HttpMethod.Get, "/Metrics/.").StatusCode);
        Assert.Equal(HttpStatusCode.OK, s.Send(HttpMethod.Get, "/analytics/v1/installs").StatusCode);
        Assert.Equal(HttpStatusCode.OK, s.Send(HttpMethod.Get, "/_test/faults").StatusCode);
    }

    [Fact]
    public async Task The_collector_and_the_content_stay_open_to_games_when_a_token_is_set()
    {
        using var s = new ConsoleServer(Token);
        var line = $$"""{"id":"{{Guid.CreateVersion7()}}","install":"","seq":1,"time":"2026-12-25T03:44:28.123Z","name":"n"}""";

        var batch = s.Send(HttpMethod.Post, "/analytics/v1/batch", body: new StringContent(line, Encoding.UTF8, "application/x-ndjson"));
        Assert.Equal(HttpStatusCode.OK, batch.StatusCode);
        Assert.Contains("\"committed\":1", await batch.Content.ReadAsStringAsync());
        Assert.Equal(HttpStatusCode.OK, s.Send(HttpMethod.Get, "/remote_config/params.json", host: "players.example").StatusCode);
    }

    [Fact]
    public void No_fault_rule_reaches_the_health_checks_the_console_or_the_test_api()
    {
        using var s = new ConsoleServer(configure: o => o.EnableTestApi = true);
        var rule = new StringContent("""{"path":"/","status":503}""", Encoding.UTF8, "application/json");
        Assert.Equal(HttpStatusCode.NoContent, s.Send(HttpMethod.Post, "/_test/faults", body: rule).StatusCode);

        Assert.Equal(HttpStatusCode.ServiceUnavailable, s.Send(HttpMethod.Get, "/remote_config/params.json").StatusCode);
        foreach (var path in new[] { "/healthz", "/readyz", "/console", "/Console/", "/console/api/services", "/_test/faults" })
            Assert.True(s.Send(HttpMethod.Get, path).StatusCode == HttpStatusCode.OK, path);
        Assert.Equal(HttpStatusCode.NoContent, s.Send(HttpMethod.Delete, "/_test/faults").StatusCode);
        Assert.Equal(HttpStatusCode.OK, s.Send(HttpMethod.Get, "/remote_config/params.json").StatusCode);
    }

    /// <summary>Host header, what the console answers it; the names of its own are loopback and the public address's host.</summary>
    public static TheoryData<string, HttpStatusCode> Hosts => new()
    {
        { "127.0.0.1", HttpStatusCode.OK },
        { "localhost", HttpStatusCode.OK },
        { "LOCALHOST", HttpStatusCode.OK },
        { "[::1]", HttpStatusCode.OK },
        { "127.3.4.5", HttpStatusCode.OK },
        { "games.maker.example", HttpStatusCode.OK },
        { "evil.example", HttpStatusCode.MisdirectedRequest },
        { "localhost.evil.example", HttpStatusCode.MisdirectedRequest },
        { "10.1.2.3", HttpStatusCode.MisdirectedRequest },
        { "maker.example", HttpStatusCode.MisdirectedRequest },
    };

    [Theory]
    [MemberData(nameof(Hosts))]
    public void The_console_answers_only_host_names_of_its_own(string host, HttpStatusCode expected)
    {
        using var s = new ConsoleServer(configure: o => o.PublicUrl = "https://games.maker.example/base");

        foreach (var path in new[] { "/console", "/console/api/services" })
            Assert.True(s.Send(HttpMethod.Get, path, host: host + ":8080").StatusCode == expected, $"{host} {path}");
        // The games' content answers any name (a CDN or proxy in front may use its own).
        Assert.Equal(HttpStatusCode.OK, s.Send(HttpMethod.Get, "/remote_config/params.json", host: host).StatusCode);
    }

    [Fact]
    public void An_allowed_host_name_reaches_the_console()
    {
        using var s = new ConsoleServer(configure: o => o.AllowedHosts = ["console.maker.example", "127.0.0.1"]);

        Assert.Equal(HttpStatusCode.OK, s.Send(HttpMethod.Get, "/console", host: "console.maker.example").StatusCode);
        Assert.Equal(HttpStatusCode.OK, s.Send(HttpMethod.Get, "/console").StatusCode);
    }

    [Fact]
    public void A_page_of_another_site_resolving_to_loopback_cannot_read_the_console_nor_change_it()
    {
        using var s = new ConsoleServer();
        var key = s.ChangeKey();
        var before = s.Content("remote_config/params.json");

        Assert.Equal(HttpStatusCode.MisdirectedRequest, s.Send(HttpMethod.Get, "/console", host: "rebind.evil.example").StatusCode);
        foreach (var origin in new[] { "http://rebind.evil.example", "null", "http://localhost:1" })
        {
            Assert.Equal(HttpStatusCode.Forbidden, s.Post("/console/api/parameters", new { key = "ad_build", value = "x" }, key, origin).StatusCode);
            Assert.Equal(before, s.Content("remote_config/params.json"));
        }
        Assert.Equal(HttpStatusCode.NoContent, s.Post("/console/api/parameters", new { key = "ad_build", value = "x" }, key, s.Server.BaseUrl).StatusCode);
        Assert.Equal(HttpStatusCode.NoContent, s.Post("/console/api/refresh", new { }, key).StatusCode);
    }

    [Fact]
    public void Wrong_sign_ins_are_slowed_per_client_address_and_the_minute_lets_them_go()
    {
        var clock = new ManualClock(DateTimeOffset.UtcNow);
        using var s = new ConsoleServer(Token, configure: o => o.Clock = clock);

        for (var i = 0; i < SignInThrottle.MaxFailures; i++) Assert.Equal(HttpStatusCode.Unauthorized, s.SignIn("guess-" + i).StatusCode);
        var slowed = s.SignIn(Token);
        Assert.Equal((HttpStatusCode)429, slowed.StatusCode);
        Assert.NotNull(slowed.Headers.RetryAfter);
        Assert.Equal(HttpStatusCode.Unauthorized, s.Get("/console/api/services").StatusCode);

        clock.Advance(SignInThrottle.Window);
        Assert.Equal(HttpStatusCode.Redirect, s.SignIn(Token).StatusCode);
        Assert.Equal(HttpStatusCode.OK, s.Get("/console/api/services").StatusCode);
    }

    [Fact]
    public void A_session_lasts_a_day_and_signing_out_ends_it_even_for_a_kept_cookie()
    {
        var clock = new ManualClock(DateTimeOffset.UtcNow);
        using var s = new ConsoleServer(Token, configure: o => o.Clock = clock);
        var cookie = Assert.Single(s.SignIn(Token).Headers.GetValues("Set-Cookie"));
        Assert.Contains("max-age=86400", cookie, StringComparison.OrdinalIgnoreCase);
        var first = cookie.Split(';')[0];

        Assert.Equal(HttpStatusCode.OK, WithCookie(s, first).StatusCode);
        clock.Advance(ConsoleAccess.SessionLength - TimeSpan.FromMinutes(1));
        Assert.Equal(HttpStatusCode.OK, WithCookie(s, first).StatusCode);
        clock.Advance(TimeSpan.FromMinutes(2));
        Assert.Equal(HttpStatusCode.Unauthorized, WithCookie(s, first).StatusCode);

        var second = Assert.Single(s.SignIn(Token).Headers.GetValues("Set-Cookie")).Split(';')[0];
        Assert.Equal(HttpStatusCode.OK, s.Get("/console/api/services").StatusCode);
        var signedOut = s.Send(HttpMethod.Post, "/console/logout", cookie: second);
        Assert.Equal(HttpStatusCode.Redirect, signedOut.StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, s.Get("/console/api/services").StatusCode);
        // A copy of the cookie kept from before the sign-out is no longer taken.
        Assert.Equal(HttpStatusCode.Unauthorized, WithCookie(s, second).StatusCode);
    }

    public static TheoryData<string, string?, bool> Tokens => new()
    {
        { "0.0.0.0", null, false },
        { "0.0.0.0", "", false },
        { "0.0.0.0", "   ", false },
        { "0.0.0.0", "x", false },
        { "0.0.0.0", "fifteen-chars-x", false },
        { "0.0.0.0", "sixteen-chars-xx", true },
        { "192.168.1.5", "a-long-enough-token", true },
        { "127.0.0.1", "x", true },
        { "127.0.0.1", "   ", true },
        { "::1", null, true },
    };

    [Theory]
    [MemberData(nameof(Tokens))]
    public void Off_loopback_a_blank_or_short_token_is_refused_at_start(string address, string? token, bool starts)
    {
        var made = Record.Exception(() => new ConsoleAccess(IPAddress.Parse(address), token));
        if (starts) Assert.Null(made);
        else Assert.IsType<ConsoleTokenMissingException>(made);
    }

    [Fact]
    public async Task The_standalone_services_refuse_a_short_token_off_loopback_with_exit_one()
    {
        var saved = Environment.GetEnvironmentVariable(ConsoleAccess.TokenVariable);
        Environment.SetEnvironmentVariable(ConsoleAccess.TokenVariable, "short");
        try
        {
            Assert.Equal(1, await Brickfall.Services.Program.Main(["--address", "0.0.0.0", "--port", "0"]));
        }
        finally
        {
            Environment.SetEnvironmentVariable(ConsoleAccess.TokenVariable, saved);
        }
    }

    private static HttpResponseMessage WithCookie(ConsoleServer s, string cookie)
    {
        using var client = new HttpClient(new SocketsHttpHandler { UseCookies = false }) { BaseAddress = new Uri(s.Server.BaseUrl) };
        using var request = new HttpRequestMessage(HttpMethod.Get, "/console/api/services");
        request.Headers.Add("Cookie", cookie);
        return client.SendAsync(request).GetAwaiter().GetResult();
    }
}
