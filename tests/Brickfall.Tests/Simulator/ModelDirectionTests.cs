using System.Text.Json.Nodes;
using Brickfall.Services;
using Brickfall.Simulator;
using Brickfall.Tests.Runtime.Storage;

namespace Brickfall.Tests.Simulator;

/// <summary>Two populations of the real game that differ in one service setting the player model reacts to.</summary>
public sealed class ModelDirectionTests : IDisposable
{
    private readonly SmallPopulations _populations = new();
    private readonly TempDirectory _everyGame = new();
    private readonly TempDirectory _none = new();

    public void Dispose()
    {
        _populations.Dispose();
        _everyGame.Dispose();
        _none.Dispose();
    }

    [Fact]
    public async Task PlayersShownAnInterstitialAfterEveryGameAreLessLikelyToComeBackThanPlayersShownNone()
    {
        WriteContent(_everyGame.Path, "full_opts_extra", "times=1;video_cap=100;video_menu=10;delay=2");
        WriteContent(_none.Path, "ad_opts", "banner_on=1;full_on=0;rewardedvideo_on=1");
        // Sessions long enough for the built-in player to lose a game or two, where interstitials are offered.
        SimulationSettings Settings(string content) => _populations.Small(seed: 5) with
        {
            Players = 10,
            Days = 2,
            MinSessionSeconds = 300,
            MaxSessionSeconds = 400,
            Parallel = 4,
            ContentFolder = content,
        };

        var results = await Task.WhenAll(Population.RunAsync(Settings(_everyGame.Path)), Population.RunAsync(Settings(_none.Path)));
        var (every, none) = (results[0], results[1]);

        Assert.Empty(every.Failures);
        Assert.Empty(none.Failures);
        long Interstitials(PopulationResult r) => r.Counts.Where(c => c is { Name: "ad_impression", Kind: "interstitial" }).Sum(c => c.Count);
        Assert.True(Interstitials(every) > 0, "no interstitial was shown after any game");
        Assert.Equal(0, Interstitials(none));
        Assert.True(every.Outcomes.Sum(o => o.Facts.FullScreenAds) > none.Outcomes.Sum(o => o.Facts.FullScreenAds));
        // The same seed installs the same players on the same days; the day after, the model gives those who sat
        // through more ads a smaller chance to come back.
        static double NextDayChance(PopulationResult r) => r.Plans.SelectMany(p => p.Returns.Where(d => d.Day == p.InstallDay + 1)).Average(d => d.Chance);
        Assert.True(NextDayChance(every) < NextDayChance(none), $"next-day chance {NextDayChance(every):F3} with interstitials against {NextDayChance(none):F3} without");
    }

    private static void WriteContent(string folder, string parameter, string value)
    {
        CopyFolder(ServicesOptions.DefaultContentFolder, folder);
        var path = Path.Combine(folder, "remote_config", "params.json");
        var parameters = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        parameters[parameter] = value;
        File.WriteAllText(path, parameters.ToJsonString());
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), overwrite: true);
    }
}
