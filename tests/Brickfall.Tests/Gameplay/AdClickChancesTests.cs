using Brickfall.Gameplay;
using Brickfall.Startup;

namespace Brickfall.Tests.Gameplay;

public sealed class AdClickChancesTests
{
    [Theory]
    [InlineData("admob", "banner", 0.01)]
    [InlineData("admob", "video", 0.3)]
    [InlineData("vungle", "interstitial", 0.04)]
    [InlineData("vungle", "video", 0.2)]
    [InlineData("unityads", "banner", 0.0)]
    public void The_most_specific_entry_gives_the_chance(string network, string kind, double chance)
    {
        var chances = AdClickChances.Parse("*:interstitial=0.04, admob:banner=0.01,admob:*=0.3,*:video=0.2", out var problem);

        Assert.Null(problem);
        Assert.Equal(chance, chances!.For(network, kind));
        Assert.Equal(0, AdClickChances.None.For(network, kind));
    }

    [Theory]
    [InlineData("admob=0.1")]
    [InlineData("admob:banner")]
    [InlineData("admob:banner=1.5")]
    [InlineData("admob:banner=-0.1")]
    [InlineData(":banner=0.1")]
    [InlineData("admob:banner=lots")]
    public void Entries_that_are_not_a_network_a_kind_and_a_chance_are_refused(string text)
    {
        Assert.Null(AdClickChances.Parse(text, out var problem));
        Assert.Contains("NETWORK:KIND=CHANCE", problem, StringComparison.Ordinal);
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(["--headless", "--autoplay", "--ad-clicks", text]));
        Assert.StartsWith("--ad-clicks: ", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_command_line_hands_the_chances_to_the_built_in_player_only()
    {
        Assert.Equal(0.5, CommandLine.Parse(["--headless", "--autoplay", "--ad-clicks", "*:*=0.5"]).AdClicks!.For("admob", "banner"));
        Assert.Null(CommandLine.Parse(["--headless", "--autoplay"]).AdClicks);
        Assert.Equal("--ad-clicks needs --autoplay", Assert.Throws<CommandLineException>(() => CommandLine.Parse(["--ad-clicks", "*:*=0.5"])).Message);
    }
}
