using Brickfall.Promo;
using Brickfall.Runtime;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Runtime.Storage;

/// <summary>Files already on players' disks carry these names: a changed name would lose every cached picture and creative.</summary>
public sealed class CacheFileNameTests
{
    [Theory]
    // printf '%s' URL | md5sum
    [InlineData("http://example.com/icon.png", "a4dd09a36c1cff854b4379648d549e39")]
    [InlineData("http://127.0.0.1:8080/ads/creatives/admob/banner.png", "22402e6fa1b1c44888a57c0d1d84bd9f")]
    public void A_url_is_named_by_the_lower_case_hex_md5_of_its_text_and_the_picture_cache_keeps_it_under_that_name(string url, string name)
    {
        Assert.Equal(name, CacheFileName.Of(url));
        using var scope = new EngineTestScope();
        Assert.Equal(Tavrik.Utils.GetDataPath() + "/" + name, AssetCache.PathOf(url));
    }
}
