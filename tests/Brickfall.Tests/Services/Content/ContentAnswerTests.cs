using System.IO.Compression;
using System.Net;
using System.Net.Http;
using System.Net.Http.Headers;
using Brickfall.Services.Faults;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Services.Content;

public sealed class ContentAnswerTests
{
    private const string Picture = "/remote_config/pic/lanternhop_1.png";

    [Fact]
    public async Task A_changed_picture_is_served_new_with_a_new_tag_and_the_old_tag_no_longer_answers_304()
    {
        using var f = new ServicesFixture();
        using var client = new HttpClient();
        using var first = await client.GetAsync(f.Url(Picture));
        var oldTag = first.Headers.ETag!.Tag;

        var changed = (await first.Content.ReadAsByteArrayAsync()).Concat(new byte[] { 1, 2, 3 }).ToArray();
        await File.WriteAllBytesAsync(Path.Combine(f.Server.Content.Root, "remote_config/pic/lanternhop_1.png"), changed);
        using var again = new HttpRequestMessage(HttpMethod.Get, f.Url(Picture));
        again.Headers.IfNoneMatch.Add(new EntityTagHeaderValue(oldTag));
        using var second = await client.SendAsync(again);

        Assert.Equal(HttpStatusCode.OK, second.StatusCode);
        Assert.Equal(changed, await second.Content.ReadAsByteArrayAsync());
        Assert.NotEqual(oldTag, second.Headers.ETag!.Tag);
    }

    [Fact]
    public async Task A_file_rewritten_at_once_with_the_same_size_is_still_seen_changed()
    {
        using var f = new ServicesFixture();
        using var client = new HttpClient();
        const string gate = "/watch/cat.php";
        f.SetContent("watch/cat.json", "{\"is_hit\":0,\"is_teu\":0}");
        Assert.Contains("\"is_hit\":0", await client.GetStringAsync(f.Url(gate)));

        // Same length, written within the file system's time step of the read above.
        f.SetContent("watch/cat.json", "{\"is_hit\":1,\"is_teu\":0}");

        Assert.Contains("\"is_hit\":1", await client.GetStringAsync(f.Url(gate)));
    }

    [Fact]
    public async Task A_deleted_file_answers_404_and_one_put_back_is_served_again()
    {
        using var f = new ServicesFixture();
        using var client = new HttpClient();
        var path = Path.Combine(f.Server.Content.Root, "remote_config/pic/lanternhop_1.png");
        var bytes = await File.ReadAllBytesAsync(path);
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync(f.Url(Picture))).StatusCode);

        File.Delete(path);
        Assert.Equal(HttpStatusCode.NotFound, (await client.GetAsync(f.Url(Picture))).StatusCode);
        await File.WriteAllBytesAsync(path, bytes);
        Assert.Equal(bytes, await client.GetByteArrayAsync(f.Url(Picture)));
    }

    [Theory]
    [InlineData("gzip")]
    [InlineData("br")]
    public async Task A_compressed_answer_unpacks_to_the_plain_body_under_its_own_tag(string coding)
    {
        using var f = new ServicesFixture();
        using var client = new HttpClient();
        const string catalogue = "/remote_config/conf/normal.conf";
        using var plain = await client.GetAsync(f.Url(catalogue));
        using var request = new HttpRequestMessage(HttpMethod.Get, f.Url(catalogue));
        request.Headers.TryAddWithoutValidation("Accept-Encoding", coding);
        using var packed = await client.SendAsync(request);

        Assert.Equal(coding, Assert.Single(packed.Content.Headers.ContentEncoding));
        Assert.Contains("Accept-Encoding", packed.Headers.Vary);
        Assert.NotEqual(plain.Headers.ETag, packed.Headers.ETag);
        await using var stream = await packed.Content.ReadAsStreamAsync();
        await using Stream unpack = coding == "br" ? new BrotliStream(stream, CompressionMode.Decompress) : new GZipStream(stream, CompressionMode.Decompress);
        using var body = new MemoryStream();
        await unpack.CopyToAsync(body);
        Assert.Equal(await plain.Content.ReadAsByteArrayAsync(), body.ToArray());
    }

    [Fact]
    public async Task The_parameters_with_their_address_filled_in_carry_validators_of_their_own_bytes()
    {
        using var f = new ServicesFixture();
        using var client = new HttpClient();
        using var first = await client.GetAsync(f.Url("/remote_config/params.json"));
        var text = await first.Content.ReadAsStringAsync();
        using var again = new HttpRequestMessage(HttpMethod.Get, f.Url("/remote_config/params.json"));
        again.Headers.IfNoneMatch.Add(first.Headers.ETag!);
        using var second = await client.SendAsync(again);

        Assert.Contains(f.Server.BaseUrl, text);
        Assert.DoesNotContain("{base}", text);
        Assert.Equal("public, max-age=60", first.Headers.CacheControl!.ToString());
        Assert.Equal(HttpStatusCode.NotModified, second.StatusCode);
    }

    [Theory]
    [InlineData("delay", 200)]
    [InlineData("status", 503)]
    [InlineData("garbage", 200)]
    public async Task An_answer_a_fault_rule_touched_is_marked_no_store_and_a_changed_body_loses_its_tag(string fault, int status)
    {
        using var f = new ServicesFixture();
        using var client = new HttpClient();
        using var clean = await client.GetAsync(f.Url(Picture));
        f.Faults.Add(fault switch
        {
            "delay" => new FaultRule { Path = Picture, DelayMs = 10 },
            "status" => new FaultRule { Path = Picture, Status = 503 },
            _ => new FaultRule { Path = Picture, Garbage = true },
        });
        using var request = new HttpRequestMessage(HttpMethod.Get, f.Url(Picture));
        request.Headers.IfNoneMatch.Add(clean.Headers.ETag!);

        using var answer = await client.SendAsync(request);

        Assert.Equal("no-store", answer.Headers.CacheControl?.ToString());
        Assert.Equal(status, (int)answer.StatusCode);
        if (fault == "garbage") Assert.Null(answer.Headers.ETag);
        if (fault == "delay") Assert.Equal(await clean.Content.ReadAsByteArrayAsync(), await answer.Content.ReadAsByteArrayAsync());
    }
}
