/*
 * Exercises the services server over real loopback HTTP, mostly through the game's own HttpRequest
 * transport, so that both ends are tested together. Get sends one request and runs the fixture's
 * frames until the completion callback has stored its result. The tests add fault rules to the
 * fixture's server or change HttpTransport's static limits, then check the state, status and body
 * the client ends up with. Those limits are shared by the whole process, so each test that changes
 * one restores it in a finally block. The test of the fault API starts its own server, because
 * that API has to be enabled in the options.
 */
using System.Net;
using System.Net.Http;
using System.Text;
using Brickfall.Runtime;
using Brickfall.Runtime.Network;
using Brickfall.Services;
using Brickfall.Services.Faults;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Services;

public sealed class ServicesServerTests
{
    /// <summary>One GET through the game's transport, frames run until its completion lands on the main thread.</summary>
    private static HttpRequest Get(ServicesFixture f, string path)
    {
        HttpRequest? done = null;
        // The callback only stores the request. Its arrival is what the frame loop below waits
        // for, so a request that fails still ends the wait as long as it completes.
        new HttpRequest(f.Url(path), r => done = r).Send(f.Engine.MainThread);
        f.FramesUntil(() => done is not null, 5);
        return done ?? throw new Xunit.Sdk.XunitException($"no completion for {path} within 5 frames");
    }

    /// <summary>
    /// %2F decodes to a slash and %5C to a backslash, so the three 400 rows are file names that
    /// hide a path. A plain name that does not exist gets 404 instead. The last two rows show that
    /// neither the faults file nor the fault API is reachable here.
    /// </summary>
    [Theory]
    [InlineData("/watch/cat.php?req=com.brickfall.game&t=1", 200, "application/json")]
    [InlineData("/remote_config/conf/normal.conf", 200, "application/json")]
    [InlineData("/remote_config/icon/lanternhop.png", 200, "image/png")]
    [InlineData("/remote_config/pic/cometcourier_2.png", 200, "image/png")]
    [InlineData("/remote_config/params.json", 200, "application/json")]
    [InlineData("/remote_config/pic/nothing.png", 404, null)]
    [InlineData("/remote_config/pic/..%2F..%2Ffaults.json", 400, null)]
    [InlineData("/remote_config/pic/%2Fetc%2Fpasswd", 400, null)]
    [InlineData("/remote_config/icon/..%5Cconf%5Cnormal.conf", 400, null)]
    [InlineData("/faults.json", 404, null)]
    [InlineData("/_test/faults", 404, null)]
    public void Routes_serve_the_content_folder_and_nothing_outside_it(string path, int status, string? type)
    {
        using var f = new ServicesFixture();
        var request = Get(f, path);

        Assert.Equal(HttpRequestState.Finished, request.State);
        Assert.Equal(status, request.Response!.StatusCode);
        // Rows without an expected type are the error answers, for which only the status matters.
        if (type is not null) Assert.StartsWith(type, TypeOf(f, path));
    }

    /// <summary>
    /// Asks for the path a second time with a plain HttpClient to read the header. MediaType leaves
    /// out parameters such as the charset, and a missing header becomes an empty string, which
    /// fails the caller's StartsWith assert rather than throwing.
    /// </summary>
    private static string TypeOf(ServicesFixture f, string path)
    {
        using var client = new HttpClient();
        using var response = client.GetAsync(f.Url(path)).GetAwaiter().GetResult();
        return response.Content.Headers.ContentType?.MediaType ?? "";
    }

    [Fact]
    public void The_content_folder_refuses_names_that_lead_out_of_it()
    {
        using var f = new ServicesFixture();
        var content = f.Server.Content;

        Assert.NotNull(content.Resolve("watch/cat.json"));
        // A name is refused for containing a parent step at all, even where the rest of it names a
        // content folder again. Rooted names, drive letters, empty segments and the empty name
        // give null as well.
        Assert.Null(content.Resolve("../content/watch/cat.json"));
        Assert.Null(content.Resolve("watch/../../x"));
        Assert.Null(content.Resolve("/etc/passwd"));
        Assert.Null(content.Resolve("C:/x"));
        Assert.Null(content.Resolve("watch//cat.json"));
        Assert.Null(content.Resolve(""));
    }

    [Fact]
    public void The_demo_catalogue_lists_five_invented_games_whose_pictures_are_all_served()
    {
        using var f = new ServicesFixture();
        using var doc = System.Text.Json.JsonDocument.Parse(Get(f, "/remote_config/conf/normal.conf").Response!.Text);
        var root = doc.RootElement;

        // The value is the JSON string "true", not a boolean; GetString would throw on a boolean.
        Assert.Equal("true", root.GetProperty("show").GetString());
        var apps = root.GetProperty("app").EnumerateArray().ToList();
        Assert.Equal(5, apps.Count);
        Assert.Equal(5, root.GetProperty("icon").GetArrayLength());
        // Each entry is a comma-separated string whose first field is the file name, so only the
        // part before the first comma goes into the URL.
        foreach (var icon in root.GetProperty("icon").EnumerateArray())
            Assert.Equal(200, Get(f, "/remote_config/icon/" + icon.GetString()!.Split(',')[0]).Response!.StatusCode);
        foreach (var pic in apps.SelectMany(a => a.GetProperty("portrait_pic").EnumerateArray()))
        {
            var body = Get(f, "/remote_config/pic/" + pic.GetString()!.Split(',')[0]).Response!.Body;
            // These are the first four bytes of the PNG signature. Comparing them proves that a
            // picture came back, which a status of 200 alone would not.
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, body[..4]);
        }
        Assert.All(apps, a => Assert.StartsWith("market://details?id=", a.GetProperty("url").GetString()));
    }

    [Theory]
    [InlineData("status", HttpRequestState.Finished)]
    [InlineData("drop", HttpRequestState.Error)]
    [InlineData("truncate", HttpRequestState.Error)]
    [InlineData("garbage", HttpRequestState.Finished)]
    [InlineData("slow", HttpRequestState.TimedOut)]
    public void Each_fault_reaches_the_client_as_its_outcome_within_a_bounded_time(string fault, HttpRequestState state)
    {
        using var f = new ServicesFixture();
        const string path = "/remote_config/params.json";
        // The timeout is static, so the old value is kept for the finally block; otherwise later
        // tests would run with the short one.
        var previousTimeout = HttpTransport.RequestTimeout;
        // Long enough for a loaded machine to answer, far shorter than the slow fault's delay.
        HttpTransport.RequestTimeout = TimeSpan.FromSeconds(2);
        try
        {
            // The default arm serves the "slow" row: its answer is held for 6 s while the client
            // gives up after 2 s, hence TimedOut.
            f.Faults.Add(fault switch
            {
                "status" => new FaultRule { Path = path, Status = 502 },
                "drop" => new FaultRule { Path = path, Drop = true },
                "truncate" => new FaultRule { Path = path, Truncate = true },
                "garbage" => new FaultRule { Path = path, Garbage = true, Seed = 7 },
                _ => new FaultRule { Path = path, DelayMs = 6000 },
            });
            var watch = System.Diagnostics.Stopwatch.StartNew();
            var request = Get(f, path);

            Assert.Equal(state, request.State);
            // The upper bound lies below the 6 s delay, so the slow row can pass only if the
            // client stopped waiting by itself.
            Assert.InRange(watch.Elapsed.TotalSeconds, 0, 5);
            if (fault == "status") Assert.Equal(502, request.Response!.StatusCode);
            if (fault == "garbage")
            {
                // The transport cannot tell garbage from content: the request finishes with a
                // success status, and it is the settings parser that turns the text down by
                // returning null.
                Assert.True(request.Response!.IsSuccess);
                Assert.Null(Brickfall.Platform.RemoteSettingsClient.Parse(request.Response.Text));
                // The rule has no count, so it also applies to this second request, and the fixed
                // seed must give the same bytes again.
                Assert.Equal(request.Response.Body, Get(f, path).Response!.Body);
            }
        }
        finally
        {
            HttpTransport.RequestTimeout = previousTimeout;
        }
    }

    [Fact]
    public void A_fault_with_a_count_lapses_after_that_many_requests()
    {
        using var f = new ServicesFixture();
        // The rule names a folder path, and the request for a picture beneath it is hit. With
        // Times at 2 the three requests below give 500, 500 and then 200.
        f.Faults.Add(new FaultRule { Path = "/remote_config/icon/", Status = 500, Times = 2 });

        // Select is lazy; ToList makes the three requests run here, one after the other.
        var codes = Enumerable.Range(0, 3).Select(_ => Get(f, "/remote_config/icon/lanternhop.png").Response!.StatusCode).ToList();

        Assert.Equal([500, 500, 200], codes);
        Assert.Equal(200, Get(f, "/watch/cat.php").Response!.StatusCode);
    }

    [Fact]
    public async Task The_test_api_sets_lists_and_clears_faults_only_when_enabled()
    {
        var folder = ServicesOptions.DefaultContentFolder;
        await using var server = await ServicesServer.StartAsync(new ServicesOptions { ContentFolder = folder, EnableTestApi = true });
        using var client = new HttpClient();
        var rule = new StringContent("{\"path\":\"/watch/cat.php\",\"status\":418}", Encoding.UTF8, "application/json");

        // The order matters: the rule must be seen to work and be listed before it is deleted, or
        // the final 200 would not prove that deleting cleared it.
        Assert.Equal(HttpStatusCode.NoContent, (await client.PostAsync(server.BaseUrl + "/_test/faults", rule)).StatusCode);
        Assert.Equal((HttpStatusCode)418, (await client.GetAsync(server.BaseUrl + "/watch/cat.php")).StatusCode);
        Assert.Contains("418", await client.GetStringAsync(server.BaseUrl + "/_test/faults"));
        Assert.Equal(HttpStatusCode.NoContent, (await client.DeleteAsync(server.BaseUrl + "/_test/faults")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync(server.BaseUrl + "/watch/cat.php")).StatusCode);
        Assert.StartsWith("http://127.0.0.1:", server.BaseUrl);
    }

    [Fact]
    public void A_body_over_the_cap_ends_the_request_with_an_error()
    {
        using var f = new ServicesFixture();
        var previous = HttpTransport.MaxBodyBytes;
        // Lowered to 1000 bytes so that an ordinary demo picture exceeds it. The request must end
        // as an error that mentions the cap, not as a shortened body.
        HttpTransport.MaxBodyBytes = 1000;
        try
        {
            var request = Get(f, "/remote_config/pic/lanternhop_1.png");
            Assert.Equal(HttpRequestState.Error, request.State);
            Assert.Contains("cap", request.Error);
        }
        finally
        {
            HttpTransport.MaxBodyBytes = previous;
        }
    }

    [Fact]
    public void A_refused_connection_is_an_error_and_nothing_stays_in_flight()
    {
        using var f = new ServicesFixture();
        HttpRequest? done = null;
        // The port was free a moment ago and nothing is started on it, so the connection is
        // refused.
        var port = ServicesServer.FreeLoopbackPort();

        new HttpRequest($"http://127.0.0.1:{port}/watch/cat.php", r => done = r).Send(f.Engine.MainThread);
        f.FramesUntil(() => done is not null, 3);

        Assert.Equal(HttpRequestState.Error, done!.State);
        // InFlight is a count on the static transport, so zero means the failed request was taken
        // out of it. A request left open elsewhere in the process would break this assert.
        Assert.Equal(0, HttpTransport.InFlight);
    }
}
