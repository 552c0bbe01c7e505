using System.Net.Http;
using Brickfall.Services;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Services.Content;

/// <summary>
/// Our content answers held against Debian's nginx serving the same folder: a table of requests, each sent to both
/// with the validators that server gave, and the statuses (and codings) each must answer. Where we answer otherwise
/// on purpose, the case says why.
/// </summary>
public sealed class NginxComparisonTests
{
    private const string Catalogue = "/remote_config/conf/normal.conf";
    private const string Icon = "/remote_config/icon/lanternhop.png";

    /// <summary>What a first plain answer of a server told the client about a file.</summary>
    private sealed record Validators(string ETag, DateTimeOffset LastModified);

    private sealed record Case(string Name, string Path, Func<Validators, string[]> Headers, int Ours, int Nginx,
        string Method = "GET", string? AcceptForValidators = null, string? OursCoding = null, string? NginxCoding = null, string? Why = null);

    private static readonly Case[] Cases =
    [
        new("plain", Catalogue, _ => [], 200, 200),
        new("plain picture", Icon, _ => [], 200, 200),
        new("HEAD", Catalogue, _ => [], 200, 200, Method: "HEAD"),
        new("HEAD picture", Icon, _ => [], 200, 200, Method: "HEAD"),
        new("If-None-Match its tag", Catalogue, v => ["If-None-Match", v.ETag], 304, 304),
        new("If-None-Match its tag, picture", Icon, v => ["If-None-Match", v.ETag], 304, 304),
        new("If-None-Match its tag, HEAD", Icon, v => ["If-None-Match", v.ETag], 304, 304, Method: "HEAD"),
        new("If-None-Match another tag", Catalogue, _ => ["If-None-Match", "\"other\""], 200, 200),
        new("If-None-Match *", Catalogue, _ => ["If-None-Match", "*"], 304, 304),
        new("If-None-Match its tag made weak", Catalogue, v => ["If-None-Match", "W/" + v.ETag], 304, 304),
        new("If-None-Match list holding its tag", Icon, v => ["If-None-Match", "\"other\", " + v.ETag], 304, 304),
        new("If-Modified-Since its date", Catalogue, v => ["If-Modified-Since", Date(v.LastModified)], 304, 304),
        new("If-Modified-Since a day before", Icon, v => ["If-Modified-Since", Date(v.LastModified.AddDays(-1))], 200, 200),
        new("If-Modified-Since a day after", Icon, v => ["If-Modified-Since", Date(v.LastModified.AddDays(1))], 304, 200,
            Why: "nginx compares the date exactly by default (if_modified_since exact); HTTP says a file not changed since a later date is not modified"),
        new("If-Modified-Since in the future", Icon, _ => ["If-Modified-Since", Date(DateTimeOffset.UtcNow.AddDays(3))], 200, 200),
        new("If-Modified-Since not a date", Icon, _ => ["If-Modified-Since", "yesterday"], 200, 200),
        new("If-None-Match another tag, If-Modified-Since its date", Catalogue,
            v => ["If-None-Match", "\"other\"", "If-Modified-Since", Date(v.LastModified)], 200, 200),
        new("If-None-Match its tag, If-Modified-Since a day before", Catalogue,
            v => ["If-None-Match", v.ETag, "If-Modified-Since", Date(v.LastModified.AddDays(-1))], 304, 200,
            Why: "HTTP ignores If-Modified-Since when If-None-Match is sent; nginx wants both to hold"),
        new("Accept-Encoding gzip", Catalogue, _ => ["Accept-Encoding", "gzip"], 200, 200, OursCoding: "gzip", NginxCoding: "gzip"),
        new("Accept-Encoding gzip;q=0", Catalogue, _ => ["Accept-Encoding", "gzip;q=0"], 200, 200),
        new("Accept-Encoding br", Catalogue, _ => ["Accept-Encoding", "br"], 200, 200, OursCoding: "br",
            Why: "Debian's nginx has no Brotli module, so it answers uncompressed"),
        new("Accept-Encoding gzip, picture", Icon, _ => ["Accept-Encoding", "gzip"], 200, 200),
        new("If-None-Match its gzip tag, Accept-Encoding gzip", Catalogue, v => ["If-None-Match", v.ETag, "Accept-Encoding", "gzip"], 304, 304,
            AcceptForValidators: "gzip"),
        new("missing file", "/remote_config/icon/none.png", _ => [], 404, 404),
    ];

    [InstalledTheory(NginxServer.Program, "nginx")]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Each_request_answers_as_nginx_does_on_the_same_folder_except_where_we_follow_http_on_purpose(bool inlineIo)
    {
        using var content = ServicesFixture.DemoContentCopy();
        // Files of two days ago, so a date after theirs can still lie in the past.
        foreach (var file in Directory.GetFiles(content.Path, "*", SearchOption.AllDirectories))
            File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddDays(-2));
        await using var ours = await ServicesServer.StartAsync(new ServicesOptions { ContentFolder = content.Path, InlineIo = inlineIo });
        using var nginx = new NginxServer(content.Path);
        using var client = new HttpClient();

        var wrong = new List<string>();
        foreach (var c in Cases)
        {
            var fromOurs = await AskAsync(client, ours.BaseUrl, c);
            var fromNginx = await AskAsync(client, nginx.BaseUrl, c);
            if (fromOurs.Status != c.Ours || fromOurs.Coding != c.OursCoding)
                wrong.Add($"{c.Name}: ours answered {fromOurs.Status} {fromOurs.Coding}, expected {c.Ours} {c.OursCoding}");
            if (fromNginx.Status != c.Nginx || fromNginx.Coding != (c.NginxCoding ?? (c.Why is null ? c.OursCoding : null)))
                wrong.Add($"{c.Name}: nginx answered {fromNginx.Status} {fromNginx.Coding}, expected {c.Nginx}");
            if (c.Why is null && fromOurs.Status != fromNginx.Status) wrong.Add($"{c.Name}: the two differ with no reason given");
            if (fromOurs.Status is 200 or 304 && fromOurs.Missing.Length > 0) wrong.Add($"{c.Name}: ours lacks {fromOurs.Missing}");
            if (fromOurs.Status is 200 or 304 && fromOurs.CacheControl != fromNginx.CacheControl && fromNginx.Status is 200 or 304)
                wrong.Add($"{c.Name}: Cache-Control '{fromOurs.CacheControl}' against nginx's '{fromNginx.CacheControl}'");
            if ((fromOurs.Status == 304 || c.Method == "HEAD") && fromOurs.BodyLength > 0) wrong.Add($"{c.Name}: ours sent a body");
        }

        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [InstalledFact(NginxServer.Program, "nginx")]
    public async Task A_head_answer_announces_the_length_of_the_get_body_as_nginx_does()
    {
        using var content = ServicesFixture.DemoContentCopy();
        await using var ours = await ServicesServer.StartAsync(new ServicesOptions { ContentFolder = content.Path });
        using var nginx = new NginxServer(content.Path);
        using var client = new HttpClient();

        foreach (var baseUrl in new[] { ours.BaseUrl, nginx.BaseUrl })
        {
            var body = await client.GetByteArrayAsync(baseUrl + Icon);
            using var head = await client.SendAsync(new HttpRequestMessage(HttpMethod.Head, baseUrl + Icon));
            Assert.Equal(body.Length, head.Content.Headers.ContentLength);
        }
    }

    private sealed record Answer(int Status, string? Coding, string? CacheControl, string Missing, long BodyLength);

    private static async Task<Answer> AskAsync(HttpClient client, string baseUrl, Case c)
    {
        var validators = await ValidatorsAsync(client, baseUrl + c.Path, c.AcceptForValidators);
        using var request = new HttpRequestMessage(new HttpMethod(c.Method), baseUrl + c.Path);
        var headers = validators is null ? [] : c.Headers(validators);
        for (var i = 0; i < headers.Length; i += 2) request.Headers.TryAddWithoutValidation(headers[i], headers[i + 1]);
        using var response = await client.SendAsync(request);
        var body = await response.Content.ReadAsByteArrayAsync();
        var missing = string.Join(" ", new[] { "ETag", "Last-Modified", "Cache-Control" }
            .Where(h => !response.Headers.NonValidated.Contains(h) && !response.Content.Headers.NonValidated.Contains(h)));
        return new Answer((int)response.StatusCode, response.Content.Headers.ContentEncoding.SingleOrDefault(),
            response.Headers.CacheControl?.ToString(), missing, body.Length);
    }

    private static async Task<Validators?> ValidatorsAsync(HttpClient client, string url, string? acceptEncoding)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        if (acceptEncoding is not null) request.Headers.TryAddWithoutValidation("Accept-Encoding", acceptEncoding);
        using var response = await client.SendAsync(request);
        if (!response.IsSuccessStatusCode) return null;
        return new Validators(response.Headers.ETag!.ToString(), response.Content.Headers.LastModified!.Value);
    }

    private static string Date(DateTimeOffset date) => date.ToUniversalTime().ToString("R");
}
