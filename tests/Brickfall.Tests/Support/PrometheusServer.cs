/*
 * Runs a real Prometheus against one target, so a test can check which series it collects. The
 * constructor writes the token and configuration files, starts the program and blocks until its
 * readiness address answers. Tests then poll the query API, since a series appears only after a
 * scrape has succeeded. The token, configuration and stored data share one temporary folder, which
 * must outlive the process.
 */
using System.Globalization;
using System.Net.Http;
using System.Text.Json;
using Brickfall.Services;
using Brickfall.Tests.Runtime.Storage;

namespace Brickfall.Tests.Support;

/// <summary>
/// Debian's Prometheus on a loopback port with a storage folder of its own, scraping one target every second with a
/// bearer token, and a way to ask its query API.
/// </summary>
internal sealed class PrometheusServer : IDisposable
{
    public const string Program = "/usr/bin/prometheus";
    public const string Job = "brickfall-services";

    private readonly TempDirectory _folder = new();
    private readonly LoopbackProgram _prometheus;
    private readonly HttpClient _client = new() { Timeout = TimeSpan.FromSeconds(10) };

    public PrometheusServer(string target, string token)
    {
        File.WriteAllText(_folder.File("token"), token);
        File.WriteAllText(_folder.File("prometheus.yml"), $"""
            global:
              scrape_interval: 1s
              evaluation_interval: 1s
            scrape_configs:
              - job_name: {Job}
                scrape_interval: 1s
                scrape_timeout: 1s
                authorization:
                  credentials_file: {_folder.File("token")}
                static_configs:
                  - targets: ['{new Uri(target).Authority}']
            """);
        var port = ServicesServer.FreeLoopbackPort();
        BaseUrl = $"http://127.0.0.1:{port.ToString(CultureInfo.InvariantCulture)}";
        _prometheus = new LoopbackProgram(Program,
        [
            "--config.file=" + _folder.File("prometheus.yml"),
            "--storage.tsdb.path=" + _folder.File("data"),
            "--web.listen-address=127.0.0.1:" + port.ToString(CultureInfo.InvariantCulture),
            "--log.level=warn",
        ]);
        _prometheus.WaitUntilAnswering(BaseUrl + "/-/ready", seconds: 60);
    }

    public string BaseUrl { get; }

    /// <summary>The series an instant query gives, as their labels, once it gives any; empty after the wait.</summary>
    public IReadOnlyList<Dictionary<string, string>> WaitForSeries(string query, TimeSpan wait)
    {
        // The deadline is checked after each query, so even a zero wait asks once, and a slow last
        // request can overrun the wait by up to the client's ten-second timeout.
        var deadline = DateTime.UtcNow + wait;
        while (true)
        {
            var series = Query(query);
            if (series.Count > 0 || DateTime.UtcNow > deadline) return series;
            Thread.Sleep(250);
        }
    }

    private List<Dictionary<string, string>> Query(string query)
    {
        try
        {
            var text = _client.GetStringAsync(BaseUrl + "/api/v1/query?query=" + Uri.EscapeDataString(query)).GetAwaiter().GetResult();
            using var doc = JsonDocument.Parse(text);
            // Each result keeps its labels and loses its sample value:
            // {"metric":{"job":"a"},"value":[...]} becomes one dictionary with job = a. The query
            // must yield a vector or matrix, as a scalar result has no "metric" objects to read.
            return doc.RootElement.GetProperty("data").GetProperty("result").EnumerateArray()
                .Select(r => r.GetProperty("metric").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString() ?? ""))
                .ToList();
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            // A failed request counts as no series yet, so polling goes on. An error status lands
            // here too, so a malformed query looks like an empty result.
            return [];
        }
    }

    public string Output => _prometheus.Output;

    public void Dispose()
    {
        // Prometheus stops first, because it writes to the folder deleted last.
        _prometheus.Dispose();
        _client.Dispose();
        _folder.Dispose();
    }
}
