using Brickfall.Phone.AdNetworks;
using Brickfall.Tests.Support;

namespace Brickfall.Tests.Phone.AdNetworks;

/// <summary>Creatives and soundtracks the ad server (or what stands in its place) sends, and what the creative cache keeps.</summary>
public sealed class CreativeCacheTests
{
    private const string Creative = "ads/creatives/admob-video.png";
    private const string Soundtrack = "ads/creatives/video-soundtrack.wav";

    private static (ServicesFixture Fixture, HttpAdFillSource Source) Start()
    {
        var f = new ServicesFixture();
        f.SetContent("ads/networks.json", "{\"admob\":{\"fill_rate\":1,\"latency_ms\":0,\"video_seconds\":1}}");
        return (f, new HttpAdFillSource(f.Server.BaseUrl + "/ads/", Path.Combine(f.DataPath, HttpAdFillSource.CacheFolderName)));
    }

    private static AdFillAnswer Ask(ServicesFixture f, HttpAdFillSource source)
    {
        AdFillAnswer? answer = null;
        source.Request(new AdFillRequest("admob", AdKind.RewardedVideo, "unit-1"), a => answer = a);
        f.FramesUntil(() => answer is not null, 60);
        return answer ?? throw new Xunit.Sdk.XunitException("no answer");
    }

    [Fact]
    public void A_fill_brings_the_impressions_price_the_server_gave()
    {
        var (f, source) = Start();
        using var _ = f;
        f.SetContent("ads/networks.json", "{\"admob\":{\"fill_rate\":1,\"latency_ms\":0,\"video_seconds\":1,\"ecpm_video\":20}}");

        var paid = Ask(f, source).Fill!.Paid;

        Assert.Equal(("USD", "estimated"), (paid.Currency, paid.Precision));
        Assert.InRange(paid.ValueMicros, 1_000, 200_000); // a $20 eCPM is 20,000 micros an impression on average
    }

    [Theory]
    [InlineData("html creative", false, false)]
    [InlineData("empty creative", false, false)]
    [InlineData("truncated soundtrack", true, false)]
    [InlineData("html soundtrack", true, false)]
    [InlineData("honest", true, true)]
    public void Only_whole_pictures_and_sounds_are_kept_as_creatives(string answer, bool filled, bool withSound)
    {
        var (f, source) = Start();
        using var _ = f;
        var html = "<html>portal</html>"u8.ToArray();
        var wav = File.ReadAllBytes(Path.Combine(f.Server.Content.Root, Soundtrack));
        switch (answer)
        {
            case "html creative": f.SetContent(Creative, html); break;
            case "empty creative": f.SetContent(Creative, []); break;
            case "truncated soundtrack": f.SetContent(Soundtrack, wav[..(wav.Length / 2)]); break;
            case "html soundtrack": f.SetContent(Soundtrack, html); break;
        }

        var result = Ask(f, source);

        Assert.Equal(filled, result.Fill is not null);
        Assert.Equal(withSound, result.Fill?.SoundPath is not null);
        var kept = Directory.Exists(source.CacheFolder) ? Directory.GetFiles(source.CacheFolder) : [];
        Assert.Equal((filled ? 1 : 0) + (withSound ? 1 : 0), kept.Length);
        Assert.All(kept, k => Assert.Null(k.EndsWith(".wav", StringComparison.Ordinal)
            ? Brickfall.Runtime.SoundFile.FileRefusal(k) : Brickfall.Runtime.PictureFile.FileRefusal(k)));
    }

    [Fact]
    public void A_damaged_cached_creative_is_removed_with_a_warning_and_fetched_again()
    {
        var (f, source) = Start();
        using var _ = f;
        var first = Ask(f, source).Fill!;
        File.WriteAllText(first.CreativePath, "<html>portal</html>");

        var second = Ask(f, source).Fill!;

        Assert.Equal(first.CreativePath, second.CreativePath);
        Assert.Null(Brickfall.Runtime.PictureFile.FileRefusal(second.CreativePath));
        Assert.Equal(2, f.RequestsTo("/" + Creative));
        Assert.Equal(1, f.RequestsTo("/" + Soundtrack));
        Assert.Single(f.LogAt(Brickfall.Runtime.LogLevel.Warning), l => l.StartsWith("Ad server: removed the cached", StringComparison.Ordinal));
    }

    [Fact]
    public void A_creative_and_its_soundtrack_are_kept_under_the_cache_name_of_their_address_and_their_extension()
    {
        var (f, source) = Start();
        using var _ = f;
        var fill = Ask(f, source).Fill!;

        string Kept(string path) => Path.Combine(source.CacheFolder, Brickfall.Runtime.CacheFileName.Of(f.Server.BaseUrl + "/" + path) + Path.GetExtension(path));
        Assert.Equal(Kept(Creative), fill.CreativePath);
        Assert.Equal(Kept(Soundtrack), fill.SoundPath);
    }
}
