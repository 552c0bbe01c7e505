using System.Globalization;
using System.IO.Compression;
using Brickfall.Runtime;
using Brickfall.Runtime.Network;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using HttpRequest = Brickfall.Runtime.Network.HttpRequest;

namespace Brickfall.Bench;

/// <summary>
/// What concurrent large bodies cost the process: a loopback server answers 16 announced and 16 chunked bodies of
/// 7.5 MB and 4 gzip bombs (64 MB of zeros), all asked for at once through the game's HTTP transport; the process's
/// resident memory before and its peak are printed. Run it in a fresh process (--hostile-bodies) so the peak is its own.
/// </summary>
internal static class HostileBodiesMeasure
{
    private const int Large = 7 * 1024 * 1024 + 512 * 1024;

    public static void Run()
    {
        var body = new byte[Large];
        new Random(3).NextBytes(body);
        var bomb = Bomb();
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(k => k.Listen(System.Net.IPAddress.Loopback, 0));
        using var app = builder.Build();
        app.Run(async c =>
        {
            var path = c.Request.Path.Value ?? "";
            if (path.StartsWith("/bomb", StringComparison.Ordinal))
            {
                c.Response.Headers.ContentEncoding = "gzip";
                c.Response.ContentLength = bomb.Length;
                await c.Response.Body.WriteAsync(bomb);
                return;
            }
            if (path.StartsWith("/announced", StringComparison.Ordinal)) c.Response.ContentLength = body.Length;
            for (var at = 0; at < body.Length; at += 256 * 1024)
                await c.Response.Body.WriteAsync(body.AsMemory(at, Math.Min(256 * 1024, body.Length - at)));
        });
        app.StartAsync().GetAwaiter().GetResult();
        var baseUrl = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/');

        using var engine = new Engine(new SimulatedClock());
        GC.Collect();
        var before = Status("VmRSS");
        // Each completion keeps only what the body was, as a caller that stored it would: the measure is of the
        // transfers, not of 36 bodies held afterwards.
        var whole = 0;
        var bombsStopped = 0;
        var done = 0;
        void Send(string path, Action<HttpRequest> counted) =>
            new HttpRequest(baseUrl + path, r => { counted(r); done++; }).Send(engine.MainThread);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < 16; i++) Send($"/announced/{i}", r => whole += r.Response?.Body.Length == Large ? 1 : 0);
        for (var i = 0; i < 16; i++) Send($"/chunked/{i}", r => whole += r.Response?.Body.Length == Large ? 1 : 0);
        for (var i = 0; i < 4; i++) Send($"/bomb/{i}", r => bombsStopped += r.State == HttpRequestState.Error ? 1 : 0);
        while (done < 36 && watch.Elapsed < TimeSpan.FromSeconds(120))
        {
            HttpTransport.WaitUntilIdle(TimeSpan.FromMilliseconds(20));
            engine.Frame();
        }
        var seconds = watch.Elapsed.TotalSeconds;
        var peak = Status("VmHWM");
        // Read by name, so that the same file measures a build without the budget too.
        var budget = typeof(HttpTransport).GetProperty("Budget")?.GetValue(null);
        var held = budget?.GetType().GetProperty("Peak")?.GetValue(budget) is long bytes ? (bytes / (1024.0 * 1024)).ToString("F1", CultureInfo.InvariantCulture) : "none";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"hostile_bodies large=32x{Large / (1024.0 * 1024):F1}MB gzip_bombs=4x64MB rss_before_mb={before:F0} rss_peak_mb={peak:F0} added_mb={peak - before:F0} budget_peak_mb={held} whole_bodies={whole}/32 bombs_stopped={bombsStopped}/4 done={done}/36 seconds={seconds:F1}"));
        app.StopAsync().GetAwaiter().GetResult();
    }

    private static byte[] Bomb()
    {
        using var packed = new MemoryStream();
        using (var gzip = new GZipStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var zeros = new byte[1024 * 1024];
            for (var i = 0; i < 64; i++) gzip.Write(zeros);
        }
        return packed.ToArray();
    }

    /// <summary>A memory figure of this process from /proc/self/status, in MB.</summary>
    private static double Status(string key)
    {
        var line = File.ReadLines("/proc/self/status").First(l => l.StartsWith(key + ":", StringComparison.Ordinal));
        return double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024;
    }
}
