using System.Net;
using Brickfall.Services;
using Brickfall.Services.MakerConsole;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Services.MakerConsole;

/// <summary>Who gets into the maker's console, and who gets nothing of its data.</summary>
[Collection(ProcessWideCollection.Name)]
public sealed class ConsoleAccessTests
{
    private const string Token = "maker-secret-7f3a";

    [Fact]
    public void On_loopback_without_a_token_the_console_is_open_and_changes_still_need_the_pages_key()
    {
        using var s = new ConsoleServer();

        Assert.Equal(HttpStatusCode.OK, s.Get("/console").StatusCode);
        Assert.Contains("class=\"signout\" hidden", s.Text("/console"));
        Assert.Equal(HttpStatusCode.OK, s.Get("/console/api/services").StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, s.Post("/console/api/refresh", new { }, changeKey: null).StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, s.Post("/console/api/refresh", new { }, changeKey: "guessed").StatusCode);
        Assert.Equal(HttpStatusCode.NoContent, s.Post("/console/api/refresh", new { }, s.ChangeKey()).StatusCode);
    }

    [Theory]
    [InlineData("/console")]
    [InlineData("/console/api/services")]
    [InlineData("/console/api/figures?range=7d")]
    [InlineData("/console/api/runs")]
    public async Task With_a_token_nothing_of_the_data_reaches_a_caller_without_it(string path)
    {
        using var s = new ConsoleServer(Token);

        var response = s.Get(path);
        var body = await response.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        Assert.DoesNotContain("fill_rate", body);
        Assert.DoesNotContain("ad_provider", body);
        Assert.DoesNotContain("console-change-key", body);
    }

    [Fact]
    public void A_wrong_token_is_refused_and_logged_without_the_token_and_the_right_one_gives_a_strict_http_only_session()
    {
        using var s = new ConsoleServer(Token);

        Assert.Equal(HttpStatusCode.Unauthorized, s.SignIn("not-it").StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, s.Get("/console/api/services").StatusCode);
        var signedIn = s.SignIn(Token);

        Assert.Equal(HttpStatusCode.Redirect, signedIn.StatusCode);
        var cookie = Assert.Single(signedIn.Headers.GetValues("Set-Cookie"));
        Assert.Contains("httponly", cookie, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("samesite=strict", cookie, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain(Token, cookie);
        Assert.Equal(HttpStatusCode.OK, s.Get("/console/api/services").StatusCode);
        Assert.Contains(s.Log, l => l.Contains("wrong token", StringComparison.Ordinal));
        Assert.DoesNotContain(s.Log, l => l.Contains(Token, StringComparison.Ordinal) || l.Contains("not-it", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_signed_in_change_needs_the_change_key_and_the_token_works_as_a_bearer_for_scripts()
    {
        using var s = new ConsoleServer(Token);
        s.SignIn(Token);
        var before = s.Content("remote_config/params.json");

        Assert.Equal(HttpStatusCode.Unauthorized, s.Post("/console/api/parameters", new { key = "ad_build", value = "x" }, changeKey: null).StatusCode);
        Assert.Equal(before, s.Content("remote_config/params.json"));
        Assert.Equal(HttpStatusCode.NoContent, s.Post("/console/api/parameters", new { key = "ad_build", value = "x" }, s.ChangeKey()).StatusCode);

        using var script = new HttpClient { BaseAddress = new Uri(s.Server.BaseUrl) };
        script.DefaultRequestHeaders.Authorization = new("Bearer", Token);
        Assert.Equal(HttpStatusCode.OK, (await script.GetAsync("/console/api/services")).StatusCode);
        script.DefaultRequestHeaders.Authorization = new("Bearer", Token + "x");
        Assert.Equal(HttpStatusCode.Unauthorized, (await script.GetAsync("/console/api/services")).StatusCode);
    }

    [Fact]
    public async Task Services_bound_beyond_loopback_refuse_to_start_without_a_token()
    {
        var missing = Assert.Throws<ConsoleTokenMissingException>(() => new ConsoleAccess(IPAddress.Any, token: null));
        Assert.Contains(ConsoleAccess.TokenVariable, missing.Message);
        Assert.False(new ConsoleAccess(IPAddress.Any, Token).Open);
        Assert.False(new ConsoleAccess(IPAddress.Loopback, Token).Open);
        Assert.True(new ConsoleAccess(IPAddress.IPv6Loopback, null).Open);

        var saved = Environment.GetEnvironmentVariable(ConsoleAccess.TokenVariable);
        Environment.SetEnvironmentVariable(ConsoleAccess.TokenVariable, null);
        try
        {
            // Refused before anything listens, so no port beyond loopback is ever opened.
            Assert.Equal(1, await Brickfall.Services.Program.Main(["--address", "0.0.0.0", "--port", "0"]));
        }
        finally
        {
            Environment.SetEnvironmentVariable(ConsoleAccess.TokenVariable, saved);
        }
    }
}
