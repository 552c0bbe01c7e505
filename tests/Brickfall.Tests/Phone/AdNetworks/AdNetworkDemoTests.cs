/*
 * Checks which demo names are accepted, a kind optionally followed by a colon and a network, and
 * how the help text words the choice of networks.
 */
using Brickfall.Phone.AdNetworks;

namespace Brickfall.Tests.Phone.AdNetworks;

public class AdNetworkDemoTests
{
    /// <summary>
    /// A bare kind is valid, but a colon with nothing after it is refused rather than read as the
    /// default. Banners are refused for Vungle and Audience Network.
    /// </summary>
    [Theory]
    [InlineData("banner", true)]
    [InlineData("banner-top:admob", true)]
    [InlineData("interstitial", true)]
    [InlineData("video:facebook", true)]
    [InlineData("interstitial:unityads", true)]
    [InlineData("video:vungle", true)]
    [InlineData("banner:vungle", false)]
    [InlineData("banner-top:facebook", false)]
    [InlineData("video:ironsrc", false)]
    [InlineData("video:", false)]
    [InlineData("popup:admob", false)]
    public void A_demo_is_a_kind_of_a_sandbox_network_and_a_banner_only_of_one_that_serves_banners(string demo, bool valid) =>
        Assert.Equal(valid, AdNetworkDemo.IsValid(demo));

    [Fact]
    public void The_help_lists_the_networks_of_the_table_with_the_default_first() =>
        Assert.Equal("admob (default), facebook, unityads or vungle", AdNetworkDemo.NetworkChoices);
}
