/*
 * Tests the loading of local pictures into a RawImage through the Utils.SetTexture coroutine, and
 * the conversion of file URLs in PictureLoad. Files are placed in or beside a PhoneSandbox's data
 * directory, the coroutine is started on the image's object, and one frame is run before checking.
 * Success changes TexturePath; failure leaves it alone, and the outcome shows in a log line either
 * way.
 */
using Brickfall.Platform;
using Brickfall.Runtime;
using Brickfall.Tests.Platform;
using Tavrik;

namespace Brickfall.Tests.Promo;

public class UtilsPictureTests
{
    /// <summary>
    /// StartCoroutine needs a component to run on, and this empty one serves.
    /// </summary>
    private sealed class Host : Component { }

    // A PNG signature and IHDR chunk header for a 3 × 2 picture; the loader reads no further.
    private static readonly byte[] Png =
    [
        0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R',
        0, 0, 0, 3, 0, 0, 0, 2, 8, 6, 0, 0, 0,
    ];

    // SOI, an APP0 segment of 16 bytes, then a baseline SOF0 for 640 × 480.
    private static readonly byte[] Jpeg =
    [
        0xFF, 0xD8, 0xFF, 0xE0, 0x00, 0x10, (byte)'J', (byte)'F', (byte)'I', (byte)'F', 0, 1, 1, 0, 0, 1, 0, 1, 0, 0,
        0xFF, 0xC0, 0x00, 0x11, 0x08, 0x01, 0xE0, 0x02, 0x80, 0x03, 0x01, 0x22, 0x00, 0x02, 0x11, 0x01, 0x03, 0x11, 0x01,
    ];

    /// <summary>
    /// The path stands for a picture shown earlier; null means an image that has none.
    /// </summary>
    private static RawImage NewImage(string? path = null)
    {
        var image = new GameObject("img", rect: true).AddComponent<RawImage>();
        image.TexturePath = path;
        return image;
    }

    private static void Run(RawImage image, string url) =>
        image.GameObject.AddComponent<Host>().StartCoroutine(Utils.SetTexture(image, url));

    [Theory]
    [InlineData("", false)]
    [InlineData("file:///", true)]
    [InlineData("file://", true)]
    public void A_cached_picture_is_shown(string prefix, bool jpeg)
    {
        using var s = new PhoneSandbox();
        var path = s.PathOf("icon");
        // The file has no extension, as cached files do not, so its format has to be recognised
        // from the bytes.
        File.WriteAllBytes(path, jpeg ? Jpeg : Png);
        var image = NewImage();
        // The path already begins with a slash on Unix, so the prefixes produce four and three
        // slashes in turn; both forms must lead to the same file.
        Run(image, prefix + path);
        s.Test.Frame();
        Assert.Equal(path, image.TexturePath);
        Assert.Contains(s.Log, l => l.Message == "OnSetTexture www.error = ");
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("not-a-picture")]
    [InlineData("http://cdn.example.com/icon.png")]
    [InlineData("outside")]
    public void A_picture_that_cannot_be_loaded_leaves_the_image_as_it_was(string name)
    {
        using var s = new PhoneSandbox();
        var old = s.PathOf("old.png");
        File.WriteAllBytes(old, Png);
        File.WriteAllText(s.PathOf("not-a-picture"), "<html>not found</html>");
        // A valid picture next to the data directory, so only its location can be the reason for
        // refusing it.
        var outside = Path.Combine(Path.GetDirectoryName(s.DataPath)!, Path.GetFileName(s.DataPath) + "-outside.png");
        File.WriteAllBytes(outside, Png);
        try
        {
            var url = name switch
            {
                "outside" => s.DataPath + "/../" + Path.GetFileName(outside),
                "http://cdn.example.com/icon.png" => name,
                _ => s.PathOf(name),
            };
            var image = NewImage(old);
            Run(image, url);
            s.Test.Frame();
            Assert.Equal(old, image.TexturePath);
            // Exactly one line is logged, and it must carry some text after the prefix, where a
            // successful load logs the bare prefix.
            var line = Assert.Single(s.Log, l => l.Message.StartsWith("OnSetTexture www.error = ", StringComparison.Ordinal));
            Assert.True(line.Message.Length > "OnSetTexture www.error = ".Length);
        }
        finally
        {
            File.Delete(outside);
        }
    }

    /// <summary>
    /// Null means that the text is not a file URL at all, as with a plain path.
    /// </summary>
    [Theory]
    [InlineData("file:////data/icon", "/data/icon")]
    [InlineData("file:///data/icon", "/data/icon")]
    [InlineData("/data/icon", null)]
    public void File_urls_become_paths(string url, string? expected)
    {
        // The expected values are Unix paths, so on Windows the test ends here and passes without
        // checking anything.
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal(expected, PictureLoad.ToFilePath(url));
    }
}
