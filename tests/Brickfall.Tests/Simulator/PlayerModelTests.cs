using Brickfall.Simulator;

namespace Brickfall.Tests.Simulator;

public sealed class PlayerModelTests
{
    [Fact]
    public void TheBuiltInModelGivesEveryNumberAReasonAndClickChancesTheGameTakes()
    {
        var model = PlayerModel.Default;

        Assert.NotEmpty(model.About);
        Assert.All(model.Parameters, p => Assert.True(p.Value.Why.Length >= 20, $"{p.Key} gives no reason"));
        Assert.NotEmpty(model.Clicks.Why);
        var clicks = Brickfall.Gameplay.AdClickChances.Parse(model.ClicksArgument, out var problem);
        Assert.True(clicks is not null, problem);
        Assert.Equal(model.Clicks.Chances["*:interstitial"], clicks.For("unityads", "interstitial"));
        Assert.Equal(model.Clicks.Chances["admob:banner"], clicks.For("admob", "banner"));
        Assert.Equal(0.4, model["return_day_one"]);
    }

    [Fact]
    public void ChangingOneNumberChangesTheFingerprintAndNothingElse()
    {
        var model = PlayerModel.Default;
        var other = model.With("return_per_full_ad", -1);

        Assert.NotEqual(model.Fingerprint, other.Fingerprint);
        Assert.Equal(-1, other["return_per_full_ad"]);
        Assert.Equal(model.Parameters["return_per_full_ad"].Why, other.Parameters["return_per_full_ad"].Why);
        Assert.Equal(model.Summary().Where(p => p.Key != "return_per_full_ad"), other.Summary().Where(p => p.Key != "return_per_full_ad"));
        Assert.Throws<ArgumentException>(() => model.With("no_such_number", 1));
    }

    [Theory]
    [InlineData("not a player model", "{")]
    [InlineData("lacks return_day_one", """{ "parameters": {} }""")]
    [InlineData("clicks: 'admob=0.1' is not NETWORK:KIND=CHANCE", """{ "parameters": {}, "clicks": { "chances": { "admob": 0.1 } } }""")]
    public void AModelThatCannotBeUsedIsRefusedWithTheReason(string reason, string json)
    {
        // Missing numbers are named before click entries are read, so the last case gets every number first.
        if (reason.StartsWith("clicks", StringComparison.Ordinal))
            json = json.Replace("\"parameters\": {}", "\"parameters\": " + System.Text.Json.JsonSerializer.Serialize(PlayerModel.Default.Parameters), StringComparison.Ordinal);

        var e = Assert.Throws<SimulationException>(() => PlayerModel.Parse(json, "test.json"));
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("autoplay turns=38 floor=39 best=0 balls=36 coins=6 games=2 full_ads=3 rewards=1 ad_taps=1 top_floor=41 lost_at_end=1 sim_s=300.0 wall_s=0.45 speedup=671.2",
        2, 3, 1, 1, 41, true)]
    [InlineData("autoplay turns=8 floor=9 best=0 balls=6 coins=0 games=1 full_ads=0 rewards=0 ad_taps=0 top_floor=9 lost_at_end=0 sim_s=50.0", 1, 0, 0, 0, 9, false)]
    [InlineData("Brickfall: the data folder cannot be made", 0, 0, 0, 0, 0, false)]
    public void ASessionsFactsAreReadFromTheGamesSummaryLine(string output, int games, int ads, int rewards, int taps, int floor, bool lost)
    {
        Assert.Equal(new SessionFacts(games, ads, rewards, taps, floor, lost), SessionFacts.FromSummary(output));
    }
}
