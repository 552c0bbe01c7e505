using System.Net;
using System.Text.Json;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Services;

/// <summary>The sandbox networks' ad server route of the services.</summary>
public sealed class AdRouteTests
{
    private static (HttpStatusCode Status, string Body) Get(ServicesFixture f, string path)
    {
        using var client = new HttpClient();
        using var response = client.GetAsync(f.Url(path)).GetAwaiter().GetResult();
        return (response.StatusCode, response.Content.ReadAsStringAsync().GetAwaiter().GetResult());
    }

    [Theory]
    [InlineData("/ads/admob/video?unit=u&n=0", HttpStatusCode.OK)]
    [InlineData("/ads/admob/video", HttpStatusCode.BadRequest)]
    [InlineData("/ads/nosuchnet/video?unit=u", HttpStatusCode.NotFound)]
    [InlineData("/ads/admob/popup?unit=u", HttpStatusCode.NotFound)]
    [InlineData("/ads/creatives/admob-banner.png", HttpStatusCode.OK)]
    [InlineData("/ads/creatives/..%2Fnetworks.json", HttpStatusCode.BadRequest)]
    public void Requests_are_answered_or_refused(string path, HttpStatusCode status)
    {
        using var f = new ServicesFixture();
        Assert.Equal(status, Get(f, path).Status);
    }

    [Fact]
    public void A_fill_names_its_creative_and_length_the_fill_rate_decides_per_request_and_the_same_request_always_answers_alike()
    {
        using var f = new ServicesFixture();
        f.SetContent("ads/networks.json", """{ "admob": { "fill_rate": 0.5, "latency_ms": 0, "video_seconds": 7 } }""");

        var answers = Enumerable.Range(0, 40).Select(n => JsonDocument.Parse(Get(f, $"/ads/admob/video?unit=u&n={n}").Body).RootElement.Clone()).ToList();
        var filled = answers.Where(a => a.GetProperty("fill").GetBoolean()).ToList();

        Assert.InRange(filled.Count, 8, 32);
        Assert.All(filled, a =>
        {
            Assert.Equal("/ads/creatives/admob-video.png", a.GetProperty("creative").GetString());
            Assert.Equal(7, a.GetProperty("video_seconds").GetDouble());
        });
        Assert.All(answers.Except(filled), a => Assert.Equal("No fill", a.GetProperty("error").GetString()));
        Assert.Equal(answers.Select(a => a.GetRawText()), Enumerable.Range(0, 40).Select(n => Get(f, $"/ads/admob/video?unit=u&n={n}").Body));
    }
}
