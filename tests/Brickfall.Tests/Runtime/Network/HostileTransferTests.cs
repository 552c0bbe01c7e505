/*
 * Checks how HttpTransport handles redirects, bodies that together exceed its memory budget, and
 * gzip data that unpacks far past the body cap. Each test starts a HostileServer whose handler
 * forms the answer, then passes its addresses to GetAll, which sends the requests and runs engine
 * frames until the callbacks have come. The body tests then read HttpTransport.Budget, whose peak
 * must lie within the capacity and which may hold nothing any more. They call ResetPeak before
 * sending, so the peak comes from their own transfers.
 */
using System.IO.Compression;
using Brickfall.Runtime;
using Brickfall.Runtime.Network;
using Brickfall.Tests.Support;
using Microsoft.AspNetCore.Http;
using HttpRequest = Brickfall.Runtime.Network.HttpRequest;

namespace Brickfall.Tests.Runtime.Network;

/// <summary>Redirects and bodies a hostile network sends, against the one HTTP transport.</summary>
public sealed class HostileTransferTests
{
    /// <summary>
    /// Sends all requests before waiting on any, so that they overlap, and returns them in the
    /// order of urls whatever order they finish in. Completion is handed over through the engine's
    /// main thread, so the loop has to alternate between waiting on the transport and running a
    /// frame.
    /// </summary>
    private static HttpRequest[] GetAll(EngineTestScope scope, params string[] urls)
    {
        var done = new HttpRequest?[urls.Length];
        for (var i = 0; i < urls.Length; i++)
        {
            // A for loop has one i for all its passes; a callback that captured it would read
            // urls.Length after the loop and write out of bounds.
            var index = i;
            new HttpRequest(urls[i], r => done[index] = r).Send(scope.Engine.MainThread);
        }
        // At most 600 waits of 50 ms, about 30 seconds, so a lost callback ends in the exception
        // below and not in a hang.
        for (var frame = 0; frame < 600 && done.Any(d => d is null); frame++)
        {
            HttpTransport.WaitUntilIdle(TimeSpan.FromMilliseconds(50));
            scope.Test.Frame();
        }
        return done.Select(d => d ?? throw new Xunit.Sdk.XunitException("a request did not complete")).ToArray();
    }

    [Theory]
    [InlineData("/same", HttpRequestState.Finished, "arrived")]
    [InlineData("/chain/5", HttpRequestState.Finished, "arrived")]
    [InlineData("/chain/6", HttpRequestState.Error, "more than 5 redirects")]
    [InlineData("/other-port", HttpRequestState.Error, "another scheme, host or port")]
    [InlineData("/other-host", HttpRequestState.Error, "another scheme, host or port")]
    [InlineData("/other-scheme", HttpRequestState.Error, "another scheme, host or port")]
    public void Redirects_are_followed_on_the_same_origin_only_and_at_most_five(string path, HttpRequestState state, string outcome)
    {
        using var scope = new EngineTestScope();
        using var elsewhere = new HostileServer(c => c.Response.WriteAsync("elsewhere"));
        // The handler needs the server's own port, but server cannot be read inside its own
        // initializer, so it reads self, which is set before the first request.
        HostileServer? self = null;
        using var server = new HostileServer(c =>
        {
            var p = c.Request.Path.Value!;
            if (p == "/target") return c.Response.WriteAsync("arrived");
            if (p.StartsWith("/chain/", StringComparison.Ordinal))
            {
                // /chain/5 goes to 4, 3, 2, 1 and then /target, five redirects and just allowed.
                // /chain/6 needs a sixth, and the one refused is the last, to /target, which is
                // why the warning must name that path.
                var left = int.Parse(p["/chain/".Length..]);
                c.Response.Redirect(left <= 1 ? "/target" : $"/chain/{left - 1}");
                return Task.CompletedTask;
            }
            c.Response.Redirect(p switch
            {
                "/same" => "target",
                "/other-port" => elsewhere.BaseUrl + "/target",
                "/other-host" => $"http://localhost:{self!.Port}/target",
                _ => $"https://127.0.0.1:{self!.Port}/target",
            });
            return Task.CompletedTask;
        });
        self = server;

        var request = GetAll(scope, server.BaseUrl + path)[0];

        Assert.Equal(state, request.State);
        if (state == HttpRequestState.Finished) Assert.Equal(outcome, request.Response!.Text);
        else
        {
            Assert.Contains(outcome, request.Error);
            Assert.Single(scope.LogAt(LogLevel.Warning), l => l.Contains("refused the redirect", StringComparison.Ordinal) && l.Contains("/target", StringComparison.Ordinal));
        }
        Assert.Equal(0, elsewhere.TotalHits);
        Assert.Equal(state == HttpRequestState.Finished ? 1 : 0, server.Hits("/target"));
    }

    [Theory]
    [InlineData("announced")]
    [InlineData("chunked")]
    [InlineData("gzip")]
    public void Concurrent_large_bodies_together_stay_within_the_memory_budget_and_all_arrive(string framing)
    {
        using var scope = new EngineTestScope();
        // Eight bodies of 300 KiB make 2400 KiB against a budget of 1024 KiB, so no more than
        // three fit at once (900 KiB) and the others have to wait their turn. Each is still under
        // the 400 KiB cap.
        const int size = 300 * 1024;
        var body = new byte[size];
        // Random bytes hardly compress, so the gzip case sends about as much as the others; the
        // fixed seed repeats the same body.
        new Random(5).NextBytes(body);
        using var server = new HostileServer(async c =>
        {
            if (framing == "announced") c.Response.ContentLength = size;
            if (framing == "gzip") c.Response.Headers.ContentEncoding = "gzip";
            // Headers first, the body a moment later: every transfer has its answer before any body is read.
            await c.Response.Body.FlushAsync();
            await Task.Delay(100);
            if (framing == "gzip")
            {
                await using var gzip = new GZipStream(c.Response.Body, CompressionLevel.Fastest, leaveOpen: true);
                await gzip.WriteAsync(body);
            }
            else await c.Response.Body.WriteAsync(body);
        });
        var (capacity, maxBody) = (HttpTransport.Budget.Capacity, HttpTransport.MaxBodyBytes);
        HttpTransport.Budget.Capacity = 1024 * 1024;
        HttpTransport.MaxBodyBytes = 400 * 1024;
        HttpTransport.Budget.ResetPeak();
        try
        {
            var requests = GetAll(scope, Enumerable.Range(0, 8).Select(i => $"{server.BaseUrl}/big/{i}").ToArray());

            Assert.All(requests, r => Assert.Equal((HttpRequestState.Finished, size), (r.State, r.Response!.Body.Length)));
            Assert.All(requests, r => Assert.Equal(body, r.Response!.Body));
            Assert.InRange(HttpTransport.Budget.Peak, size, 1024 * 1024);
            Assert.Equal(0, HttpTransport.Budget.Held);
        }
        finally
        {
            HttpTransport.Budget.Capacity = capacity;
            HttpTransport.MaxBodyBytes = maxBody;
        }
    }

    [Fact]
    public void A_gzip_bomb_ends_with_an_error_at_the_body_cap_without_holding_more()
    {
        using var scope = new EngineTestScope();
        byte[] bomb;
        using (var packed = new MemoryStream())
        {
            using (var gzip = new GZipStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                // 64 MiB of zeros in all, which deflate can shrink about a thousandfold, so the
                // announced length is tiny beside what the client would have to unpack.
                var zeros = new byte[1024 * 1024];
                for (var i = 0; i < 64; i++) gzip.Write(zeros);
            }
            bomb = packed.ToArray();
        }
        using var server = new HostileServer(c =>
        {
            c.Response.Headers.ContentEncoding = "gzip";
            c.Response.ContentLength = bomb.Length;
            return c.Response.Body.WriteAsync(bomb).AsTask();
        });
        HttpTransport.Budget.ResetPeak();

        var requests = GetAll(scope, Enumerable.Range(0, 4).Select(i => $"{server.BaseUrl}/bomb/{i}").ToArray());

        Assert.All(requests, r => Assert.Equal(HttpRequestState.Error, r.State));
        Assert.All(requests, r => Assert.Contains("cap", r.Error));
        Assert.InRange(HttpTransport.Budget.Peak, 0, HttpTransport.Budget.Capacity);
        Assert.Equal(0, HttpTransport.Budget.Held);
    }
}
