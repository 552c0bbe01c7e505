using System.Text.Json;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Services;

/// <summary>The sandbox networks' made-up prices: eCPM per kind in the networks' settings, a price per impression.</summary>
public sealed class SandboxPriceTests
{
    private const string Networks = """
        { "admob": { "fill_rate": 1, "latency_ms": 0, "ecpm_banner": 1.5, "ecpm_interstitial": 10, "ecpm_video": 20 },
          "vungle": { "fill_rate": 1, "latency_ms": 0 } }
        """;

    [Theory]
    [InlineData("banner", 1.5)]
    [InlineData("interstitial", 10.0)]
    [InlineData("video", 20.0)]
    public void Prices_scatter_around_the_kinds_ecpm_and_the_same_request_always_pays_the_same(string kind, double ecpm)
    {
        using var f = new ServicesFixture();
        f.SetContent("ads/networks.json", Networks);
        var install = "9b2f6a3e-1c1d-4b8e-9d7a-5f0e3c2b1a00";

        var prices = Enumerable.Range(0, 300).Select(n => Revenue(f, $"/ads/admob/{kind}?unit=u&n={n}&install={install}")).ToList();
        var micros = prices.Select(p => p.GetProperty("value_micros").GetInt64()).ToList();

        Assert.All(prices, p =>
        {
            Assert.Equal("USD", p.GetProperty("currency").GetString());
            Assert.Equal("estimated", p.GetProperty("precision").GetString());
        });
        // eCPM is per thousand impressions: one impression's mean value is eCPM / 1000 USD = eCPM × 1000 micros.
        Assert.InRange(micros.Average() / (ecpm * 1000), 0.9, 1.1);
        Assert.True(micros.Distinct().Count() > 250, "each impression has a price of its own");
        Assert.Equal(micros.Take(20), Enumerable.Range(0, 20).Select(n => Revenue(f, $"/ads/admob/{kind}?unit=u&n={n}&install={install}").GetProperty("value_micros").GetInt64()));
        // Another install's requests are priced apart.
        Assert.NotEqual(micros.Take(20), Enumerable.Range(0, 20).Select(n => Revenue(f, $"/ads/admob/{kind}?unit=u&n={n}&install=0b2f6a3e-1c1d-4b8e-9d7a-5f0e3c2b1a00").GetProperty("value_micros").GetInt64()));
    }

    [Fact]
    public void A_network_without_a_price_pays_nothing_and_a_no_fill_has_no_price()
    {
        using var f = new ServicesFixture();
        f.SetContent("ads/networks.json", Networks.Replace("\"fill_rate\": 1, \"latency_ms\": 0, \"ecpm_banner\"", "\"fill_rate\": 0, \"latency_ms\": 0, \"ecpm_banner\"", StringComparison.Ordinal));

        Assert.Equal(0, Revenue(f, "/ads/vungle/video?unit=u&n=0").GetProperty("value_micros").GetInt64());
        Assert.Equal(JsonValueKind.Null, Answer(f, "/ads/admob/video?unit=u&n=0").GetProperty("revenue").ValueKind);
    }

    private static JsonElement Answer(ServicesFixture f, string path)
    {
        using var client = new HttpClient();
        return JsonDocument.Parse(client.GetStringAsync(f.Url(path)).GetAwaiter().GetResult()).RootElement.Clone();
    }

    private static JsonElement Revenue(ServicesFixture f, string path) => Answer(f, path).GetProperty("revenue");
}
