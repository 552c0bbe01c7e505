/*
 * Measures how the game copes with bad picture replies and how its services stop. Run prints the
 * machine load around both experiments. CacheAndRedirects hosts a proxy and a second site in this
 * process through Serve, starts the services behind the proxy, launches the game as a child
 * process once per run and then has Spoiled inspect the data folder. The proxy handler and the run
 * loop share captured locals, so the servers must start in the order written. StopOnSigterm
 * instead launches the services as a child process on a private copy of the content, because it
 * has to signal a real process.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net.Http;
using Brickfall.Runtime;
using Brickfall.Services;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

namespace Brickfall.Bench;

/// <summary>
/// The game behind a hostile network, all on loopback: a proxy in front of the real services answers every picture,
/// icon and ad creative in turn with an HTML page and status 200 (a captive portal), a truncated PNG, zero bytes, or
/// a redirect to another host; everything else passes through. The headless game runs once behind it and twice more
/// behind the honest services, as separate processes on one data folder. Printed: cache files that are not what they
/// claim (spoiled), requests that reached the other host (redirects followed), picture requests of each run, and how
/// long the standalone services take to stop on SIGTERM with a request in flight.
/// </summary>
internal static class HostileRunMeasure
{
    /// <summary>
    /// Passed to each of the three game runs, so that their request counts can be compared.
    /// </summary>
    private const int Frames = 9000;

    public static void Run()
    {
        Console.WriteLine(MachineLoad.Line("start"));
        CacheAndRedirects();
        StopOnSigterm(inFlight: true);
        StopOnSigterm(inFlight: false);
        Console.WriteLine(MachineLoad.Line("end"));
    }

    private static void CacheAndRedirects()
    {
        var data = Directory.CreateTempSubdirectory("brickfall-hostile-").FullName;
        var elsewhereHits = 0;
        // A genuine picture is returned for any path, so a followed redirect leaves a file that
        // looks fine in the cache. Only the hit counter reveals it.
        using var elsewhere = Serve(c =>
        {
            Interlocked.Increment(ref elsewhereHits);
            c.Response.ContentType = "image/png";
            return c.Response.Body.WriteAsync(File.ReadAllBytes(Path.Combine(ServicesOptions.DefaultContentFolder, "remote_config", "icon", "lanternhop.png"))).AsTask();
        }, out var elsewhereUrl);
        // Captured by the proxy handler and changed only between runs, while no game is running,
        // because RunGame waits for its process to exit.
        var hostile = true;
        var pictureRequests = 0;
        // Incremented before it is used, so the first picture gets 1 % 4 = 1 (truncated), the next
        // ones an empty body, a redirect and the HTML page, and then the cycle repeats.
        var answer = 0;
        // The handler below reads this and the services variable, yet both are filled in only
        // after the proxy listens. That holds because the first request comes from a game started
        // later.
        string? proxyUrl = null;
        ServicesServer? honest = null;
        using var forward = new HttpClient();
        using var proxy = Serve(async c =>
        {
            var path = c.Request.Path.Value ?? "";
            var query = c.Request.QueryString.Value ?? "";
            var picture = path.StartsWith("/remote_config/icon/", StringComparison.Ordinal) || path.StartsWith("/remote_config/pic/", StringComparison.Ordinal)
                || path.StartsWith("/ads/creatives/", StringComparison.Ordinal);
            if (picture) Interlocked.Increment(ref pictureRequests);
            // Whatever the game sent goes upstream as a GET with path and query. The real answer
            // is fetched even when it will be spoiled, since truncation needs its bytes.
            using var message = new HttpRequestMessage(HttpMethod.Get, honest!.BaseUrl + path + query);
            // As a proxy does: the services see the address the game asked for.
            message.Headers.Host = new Uri(proxyUrl!).Authority;
            using var upstream = await forward.SendAsync(message);
            var body = await upstream.Content.ReadAsByteArrayAsync();
            if (picture && hostile)
            {
                switch (Interlocked.Increment(ref answer) % 4)
                {
                    case 0:
                        c.Response.ContentType = "text/html";
                        await c.Response.WriteAsync("<html><body>Welcome to the hotel network. Please sign in.</body></html>");
                        return;
                    case 1:
                        c.Response.ContentType = upstream.Content.Headers.ContentType?.ToString();
                        // No length is declared, so a 1001-byte picture arrives as a normally
                        // completed reply of 500 bytes. The client sees no transfer error and can
                        // notice the cut only in the content itself.
                        await c.Response.Body.WriteAsync(body.AsMemory(0, body.Length / 2));
                        return;
                    case 2:
                        c.Response.ContentLength = 0;
                        return;
                    default:
                        // The other host differs from the proxy by its port. The query is dropped,
                        // which does no harm as that host ignores the address.
                        c.Response.Redirect(elsewhereUrl + path);
                        return;
                }
            }
            // Error statuses such as 404 pass through too, since SendAsync does not throw for
            // them.
            c.Response.StatusCode = (int)upstream.StatusCode;
            c.Response.ContentType = upstream.Content.Headers.ContentType?.ToString();
            await c.Response.Body.WriteAsync(body);
        }, out proxyUrl);
        var options = new ServicesOptions();
        // Set by name, so that the same file measures a build without the setting (which took the Host header) too.
        typeof(ServicesOptions).GetProperty("PublicUrl")?.SetValue(options, proxyUrl);
        // Started after the proxy because the options carry the proxy's address, which is known
        // only once it listens.
        honest = ServicesServer.StartAsync(options).GetAwaiter().GetResult();
        try
        {
            // The order matters as all runs share one data folder: the first honest run meets
            // whatever the hostile one left in the cache, and the second shows what is still
            // requested after an honest run.
            var runs = new[] { ("hostile", true), ("honest", false), ("honest again", false) };
            foreach (var (name, isHostile) in runs)
            {
                hostile = isHostile;
                // Picture requests are reported per run through this snapshot, whereas the
                // redirect hits printed below accumulate over the runs.
                var before = pictureRequests;
                var exit = RunGame(proxyUrl, data);
                var (files, spoiled) = Spoiled(data);
                var leftovers = Directory.EnumerateFiles(data, "*", SearchOption.AllDirectories).Count(f => f.EndsWith(".part", StringComparison.Ordinal) || f.EndsWith(".tmp", StringComparison.Ordinal));
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"hostile_run run=\"{name}\" exit={exit} picture_requests={pictureRequests - before} cache_files={files} cache_spoiled={spoiled} cross_host_redirects_followed={elsewhereHits} leftovers={leftovers}"));
            }
        }
        finally
        {
            honest.DisposeAsync().AsTask().GetAwaiter().GetResult();
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>Cache files (pictures under an MD5 name, creatives and soundtracks) and how many are not what they claim.</summary>
    private static (int Files, int Spoiled) Spoiled(string data)
    {
        // Only top-level files whose names are exactly 32 hex digits count as pictures, which
        // keeps other files in the data folder out of the figures.
        var pictures = Directory.GetFiles(data).Where(f => Path.GetFileName(f).Length == 32 && Path.GetFileName(f).All(Uri.IsHexDigit)).ToList();
        var creatives = Directory.Exists(Path.Combine(data, "ad-creatives")) ? Directory.GetFiles(Path.Combine(data, "ad-creatives")) : [];
        // A null refusal means the file passed its check. Creatives ending in .wav go to the sound
        // check and the others to the picture check.
        var spoiled = pictures.Count(p => PictureFile.FileRefusal(p) is not null)
            + creatives.Count(c => (c.EndsWith(".wav", StringComparison.Ordinal) ? SoundFile.FileRefusal(c) : PictureFile.FileRefusal(c)) is not null);
        return (pictures.Count + creatives.Length, spoiled);
    }

    private static int RunGame(string services, string data)
    {
        var start = Dotnet(Path.Combine(AppContext.BaseDirectory, "Brickfall.dll"),
            "--headless", "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--services", services, "--data-dir", data);
        using var game = Process.Start(start)!;
        // Both pipes are drained in the background, as a child that fills an unread pipe blocks on
        // its next write and would never finish.
        _ = game.StandardOutput.ReadToEndAsync();
        _ = game.StandardError.ReadToEndAsync();
        if (!game.WaitForExit(TimeSpan.FromMinutes(5))) game.Kill(entireProcessTree: true);
        // Kill returns before the process is gone, and ExitCode throws while it is still running,
        // so this second wait is needed after a timeout.
        game.WaitForExit();
        return game.ExitCode;
    }

    private static void StopOnSigterm(bool inFlight)
    {
        // The content is copied because a faults.json is written into it, which must not touch the
        // shared folder. Directories are created first since File.Copy does not make them.
        var content = Directory.CreateTempSubdirectory("brickfall-stop-").FullName;
        foreach (var dir in Directory.GetDirectories(ServicesOptions.DefaultContentFolder, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(content, Path.GetRelativePath(ServicesOptions.DefaultContentFolder, dir)));
        foreach (var file in Directory.GetFiles(ServicesOptions.DefaultContentFolder, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(content, Path.GetRelativePath(ServicesOptions.DefaultContentFolder, file)));
        File.WriteAllText(Path.Combine(content, "faults.json"), "[{\"path\":\"/watch/cat.php\",\"delayMs\":2000}]");
        var port = ServicesServer.FreeLoopbackPort();
        using var server = Process.Start(Dotnet(Path.Combine(AppContext.BaseDirectory, "Brickfall.Services.dll"),
            "--port", port.ToString(CultureInfo.InvariantCulture), "--content", content))!;
        _ = server.StandardError.ReadToEndAsync();
        try
        {
            // Blocks until the services announce their address. ReadLine also returns null if the
            // child ends early, and then the request below throws instead of the loop hanging.
            while (server.StandardOutput.ReadLine() is { } line && !line.StartsWith("Brickfall services at", StringComparison.Ordinal)) { }
            _ = server.StandardOutput.ReadToEndAsync();
            using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(30) };
            // A completed request before the clock starts shows that the server is answering, and
            // keeps first-request work out of the stop time.
            client.GetAsync($"http://127.0.0.1:{port}/remote_config/params.json").GetAwaiter().GetResult().Dispose();
            var request = inFlight ? client.GetAsync($"http://127.0.0.1:{port}/watch/cat.php") : null;
            // With a 2000 ms delay on that path, about 1500 ms of the request are still to come
            // when the signal is sent.
            if (inFlight) Thread.Sleep(500);
            var watch = Stopwatch.StartNew();
            using (var kill = Process.Start("kill", ["-TERM", server.Id.ToString(CultureInfo.InvariantCulture)])) kill.WaitForExit();
            // After 30 seconds the wait gives up. The exit code is then printed as -1, because
            // reading it from a running process would throw.
            var exited = server.WaitForExit(TimeSpan.FromSeconds(30));
            var seconds = watch.Elapsed.TotalSeconds;
            string answered = "none";
            if (request is not null)
            {
                // A dropped connection is a result to print, not a failure of the bench, so its
                // message takes the place of the status code.
                try { answered = ((int)request.GetAwaiter().GetResult().StatusCode).ToString(CultureInfo.InvariantCulture); }
                catch (HttpRequestException e) { answered = "failed: " + e.Message; }
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"sigterm in_flight={inFlight} exited={exited} exit_code={(exited ? server.ExitCode : -1)} stop_s={seconds:F2} request_in_flight_answer={answered} port_free_after={ServicesServer.IsLoopbackPortFree(port)}"));
        }
        finally
        {
            if (!server.HasExited) server.Kill(entireProcessTree: true);
            Directory.Delete(content, recursive: true);
        }
    }

    private static ProcessStartInfo Dotnet(string dll, params string[] args)
    {
        // The dotnet command line sets this variable to its own host, so children run on the same
        // one; otherwise dotnet is looked up on the PATH.
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }

    private static WebApplication Serve(RequestDelegate answer, out string baseUrl)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        // Port 0 lets the system pick a free port, so the address can be read only after
        // StartAsync. The empty builder brings no server of its own, hence the explicit Kestrel.
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k => k.Listen(System.Net.IPAddress.Loopback, 0));
        var app = builder.Build();
        app.Run(answer);
        app.StartAsync().GetAwaiter().GetResult();
        // The trailing slash is removed because callers append paths that begin with one. The
        // caller owns the running app and must dispose it.
        baseUrl = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/');
        return app;
    }
}
