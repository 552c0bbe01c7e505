using System.Numerics;
using Brickfall.Phone;
using Brickfall.Phone.AdNetworks;
using Brickfall.Phone.AdNetworks.AdMob;
using Brickfall.Tests.Phone.AdNetworks;

namespace Brickfall.Tests.Phone;

public sealed class ShareSheetOverBannerTests
{
    [Fact]
    public void The_share_sheet_lies_over_a_bottom_banner_so_its_buttons_take_the_whole_tap()
    {
        using var s = new AdNetworkSandbox();
        s.FillEverything();
        var banner = new BannerView("unit", AdSize.Banner, AdPosition.Bottom);
        banner.LoadAd(new AdRequest.Builder().Build());
        s.RunFor(1);
        Assert.True(banner.View.Visible);

        var results = new List<(string? Error, bool Cancelled)>();
        ShareSheet.Open("https://example.com/brickfall", (error, cancelled) => results.Add((error, cancelled)));
        s.Frames(1);

        // The lower part of "Cancel" (left) and "Share" (right), where the banner lies (screen y runs up from the bottom).
        s.TapAt(new Vector2(200, 80));
        Assert.Equal([((string?)null, true)], results);

        ShareSheet.Open("https://example.com/brickfall", (error, cancelled) => results.Add((error, cancelled)));
        s.Frames(1);
        s.TapAt(new Vector2(520, 80));
        Assert.Equal([(null, true), ((string?)null, false)], results);
        Assert.Equal(0, s.GameTaps);
    }
}
