using System.Diagnostics;
using System.Net;
using System.Net.Http.Json;
using System.Security.Cryptography;
using System.Text.Json;
using System.Text.RegularExpressions;
using Brickfall.Services;
using Brickfall.Services.MakerConsole;
using Brickfall.Tests.Runtime.Storage;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Services.Deploy;

/// <summary>
/// The services as the systemd unit of docs/deploy runs them: the content folder read-only, the state folder the only
/// place they may write. Every kind of change the console makes still works, and the content stays as it was.
/// </summary>
public sealed partial class ReadOnlyContentTests
{
    private const string Unit = "brickfall-services.service";

    [InstalledFact("/usr/bin/systemd-analyze", "systemd")]
    public void The_unit_passes_systemd_analyze_verify()
    {
        using var folder = new TempDirectory();
        // Only the program's path moves (it is not installed here); verify checks that the command exists.
        var unit = File.ReadAllText(DeployFiles.Path(Unit));
        Assert.Contains("ExecStart=/opt/brickfall-services/Brickfall.Services ", unit);
        Assert.Contains("ProtectSystem=strict", unit);
        Assert.Contains("StateDirectory=brickfall-services", unit);
        Assert.Contains("--data ${STATE_DIRECTORY}", unit);
        File.WriteAllText(folder.File(Unit), unit.Replace("ExecStart=/opt/brickfall-services/Brickfall.Services ", "ExecStart=/bin/true ", StringComparison.Ordinal));

        var verify = Process.Start(new ProcessStartInfo("/usr/bin/systemd-analyze", ["verify", folder.File(Unit)])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        var errors = verify.StandardError.ReadToEnd() + verify.StandardOutput.ReadToEnd();
        verify.WaitForExit();

        Assert.True(verify.ExitCode == 0, errors);
        Assert.DoesNotContain(Unit + ":", errors);
    }

    [Fact]
    public async Task With_the_content_read_only_every_kind_of_setting_changes_and_the_content_stays_as_it_was()
    {
        using var content = ServicesFixture.DemoContentCopy();
        using var state = new TempDirectory();
        // As root, permissions stop nothing: the services then run as "nobody", who owns only the state folder.
        var runAs = Environment.UserName == "root" ? "nobody:nogroup" : null;
        Chmod("-R", "a-w", content.Path);
        if (runAs is not null) Run("chown", runAs, state.Path);
        var before = Fingerprint(content.Path);
        try
        {
            using var services = new ServicesProcess("duckdb", state.Path, contentFolder: content.Path, runAs: runAs);
            using var client = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{services.Port}") };
            var key = ChangeKey().Match(await client.GetStringAsync("/console")).Groups[1].Value;

            async Task Change(string path, object body)
            {
                using var request = new HttpRequestMessage(HttpMethod.Post, path) { Content = JsonContent.Create(body) };
                request.Headers.Add(ConsoleAccess.ChangeHeader, key);
                using var answer = await client.SendAsync(request);
                Assert.True(answer.StatusCode == HttpStatusCode.NoContent, $"{path}: {(int)answer.StatusCode} {await answer.Content.ReadAsStringAsync()}\n{services.Output}");
            }
            await Change("/console/api/networks/admob", new { fill_rate = 0.25, latency_ms = 5, video_seconds = 12, ecpm_video = 3.5 });
            await Change("/console/api/parameters", new { key = "ad_build", value = "read-only-content" });
            await Change("/console/api/faults", new { preset = "Gate reply is garbage", on = true });
            await Change("/console/api/refresh", new { });

            using var services_ = JsonDocument.Parse(await client.GetStringAsync("/console/api/services"));
            var now = services_.RootElement;
            Assert.Equal(0.25, now.GetProperty("networks").GetProperty("admob").GetProperty("fill_rate").GetDouble());
            Assert.Equal(3.5, now.GetProperty("networks").GetProperty("admob").GetProperty("ecpm_video").GetDouble());
            Assert.Equal("read-only-content", now.GetProperty("parameters").GetProperty("ad_build").GetString());
            Assert.Equal("Gate reply is garbage", now.GetProperty("faults")[0].GetProperty("preset").GetString());
            Assert.Equal(4, JsonDocument.Parse(await client.GetStringAsync("/console/api/history")).RootElement.GetArrayLength());
            Assert.Contains("read-only-content", await client.GetStringAsync("/remote_config/params.json"));

            Assert.Equal(before, Fingerprint(content.Path));
            Assert.True(File.Exists(Path.Combine(state.Path, "analytics.duckdb")), "the store is not in the state folder");
            var posts = services.RequestLines.Where(l => l.Contains(" POST /console/api/", StringComparison.Ordinal)).ToList();
            Assert.Equal(4, posts.Count);
            Assert.All(posts, l => Assert.Contains(" 204 ", l));
        }
        finally
        {
            Chmod("-R", "u+w", content.Path);
        }
    }

    /// <summary>Every file's name, size, time and bytes.</summary>
    private static string Fingerprint(string folder) => string.Join("\n", Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
        .Select(f => $"{Path.GetRelativePath(folder, f)} {new FileInfo(f).Length} {File.GetLastWriteTimeUtc(f):O} {Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(f)))}"))
        + "\n" + string.Join("\n", Directory.EnumerateDirectories(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal));

    private static void Chmod(params string[] args) => Run("chmod", args);

    private static void Run(string program, params string[] args)
    {
        using var process = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true })!;
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, $"{program} {string.Join(" ", args)}: {errors}");
    }

    [GeneratedRegex("name=\"console-change-key\" content=\"([^\"]+)\"")]
    private static partial Regex ChangeKey();
}
