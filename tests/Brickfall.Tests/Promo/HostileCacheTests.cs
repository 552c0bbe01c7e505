/*
 * Puts bad bodies in the way of the picture cache from two sides: as the server's answer to a
 * download, and as a file already lying under the cache name. Body turns the name of a case into
 * its bytes, and in the first test the expectations depend on whether those are the whole PNG. On
 * both sides a refused picture must leave no file, since a file left there would be taken for the
 * picture and never fetched again.
 */
using Brickfall.Promo;
using Brickfall.Runtime;
using Brickfall.Tests.Support;
using Tavrik;

namespace Brickfall.Tests.Promo;

/// <summary>What a captive portal or a broken transfer answers for a picture, and what the file cache keeps of it.</summary>
public sealed class HostileCacheTests
{
    private const string Icon = "remote_config/icon/lanternhop.png";

    private static AssetDownloader Queue => AssetDownloader.Instance!;

    private static readonly byte[] GoodPng = TestPng.Make(24, 16, 200, 40, 40);

    public static TheoryData<string> Answers => ["html with 200", "truncated png", "zero bytes", "valid png"];

    /// <summary>
    /// The truncated case keeps a valid PNG start and loses its last 20 bytes, which include the
    /// 12-byte closing IEND chunk, so a check of the signature alone would accept it.
    /// </summary>
    private static byte[] Body(string answer) => answer switch
    {
        "html with 200" => "<html><body>Sign in to the hotel network</body></html>"u8.ToArray(),
        "truncated png" => GoodPng[..(GoodPng.Length - 20)],
        "zero bytes" => [],
        _ => GoodPng,
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void Only_a_whole_picture_becomes_a_cache_file_and_a_relaunch_fetches_what_was_refused(string answer)
    {
        using var f = new ServicesFixture();
        var url = f.Url("/" + Icon);
        var cacheFile = Utils.GetDataPath() + "/" + Utils.Md5Sum(url);
        var valid = answer == "valid png";
        f.SetContent(Icon, Body(answer));
        var delivered = new List<string>();

        Queue.DownloadFile(url, 0, 1, delivered.Add);
        f.FramesUntil(() => !Queue.isRunning, 30);

        Assert.Equal(valid ? [cacheFile] : [], delivered);
        Assert.Equal(valid, File.Exists(cacheFile));
        Assert.Empty(Directory.GetFiles(Utils.GetDataPath(), "*.part"));
        // A refused body is a failed attempt: tried again as the task's retry allows, each refusal logged.
        Assert.Equal(valid ? 1 : 2, f.RequestsTo("/" + Icon));
        Assert.Equal(valid ? 0 : 2, f.LoggedStartingWith("AssetDownloader refused the answer of url: " + url));

        // The next launch, behind an honest server: a kept picture is used as it is, a refused one is fetched.
        f.Restart();
        f.SetContent(Icon, GoodPng);
        // Built on the real queue's fetcher, so the icon looks in the same cache that the first
        // half of the test filled or left empty.
        var icon = new SelfAdIconData(new DownloadQueueFetcher(), "lanternhop.png", url, 1, "");
        icon.FetchPicture();
        f.FramesUntil(() => icon.isLoaded, 30);

        Assert.True(icon.isLoaded);
        Assert.Equal(cacheFile, icon.iconUrl);
        Assert.Equal(GoodPng, File.ReadAllBytes(cacheFile));
        // A kept picture needs no second request, so the total stays 1; a refused one adds a fetch
        // to its two failed attempts, 2 + 1 = 3.
        Assert.Equal(valid ? 1 : 3, f.RequestsTo("/" + Icon));
    }

    [Theory]
    [InlineData("html with 200")]
    [InlineData("truncated png")]
    [InlineData("zero bytes")]
    public void A_cache_file_that_is_not_a_whole_picture_is_removed_with_a_warning_and_fetched_again(string answer)
    {
        using var f = new ServicesFixture();
        var url = f.Url("/" + Icon);
        var cacheFile = Utils.GetDataPath() + "/" + Utils.Md5Sum(url);
        File.WriteAllBytes(cacheFile, Body(answer));

        // The lookup itself checks and deletes the file, so it has to run before the existence
        // check below.
        Assert.Equal("", Queue.GetCachedAssetFilePath(url));
        Assert.False(File.Exists(cacheFile));
        Assert.Single(f.LogAt(LogLevel.Warning), l => l.StartsWith("AssetDownloader removed the cached file of url: " + url, StringComparison.Ordinal));

        string? path = null;
        Queue.DownloadFile(url, 0, 1, p => path = p);
        f.FramesUntil(() => path is not null, 30);
        Assert.Equal(cacheFile, path);
        Assert.Equal(cacheFile, Queue.GetCachedAssetFilePath(url));
        // One request in all: the lookup removes the bad file without downloading anything, and
        // the later lookup finds the new file in the cache.
        Assert.Equal(1, f.RequestsTo("/" + Icon));
    }
}
