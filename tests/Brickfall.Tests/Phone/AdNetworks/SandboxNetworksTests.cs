using System.Text.Json;
using System.Text.RegularExpressions;
using Brickfall.Ads;
using Brickfall.Phone.AdNetworks;
using Brickfall.Services;

namespace Brickfall.Tests.Phone.AdNetworks;

/// <summary>The table of sandbox networks against everything else that names them.</summary>
public partial class SandboxNetworksTests
{
    /// <summary>Provider keys of the game with no sandbox SDK behind them: our own promotion and IronSource.</summary>
    private static readonly string[] KeysWithoutSandbox = [AdProviders.Own, "ironsrc"];

    public static TheoryData<string> Names() => new(SandboxNetworks.Names);

    private static SandboxNetwork Row(string name) => SandboxNetworks.Named(name)!;

    private static string RepositoryFile(params string[] parts)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Brickfall.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine([dir.FullName, .. parts]);
    }

    [Fact]
    public void Every_name_of_a_network_belongs_to_that_network_alone()
    {
        foreach (var name in new Func<SandboxNetwork, string>[] { n => n.Name, n => n.DisplayName, n => n.ProviderKey, n => n.AdapterName })
        {
            var names = SandboxNetworks.All.Select(name).ToList();
            Assert.Equal(names.Count, names.Distinct().Count());
            Assert.All(names, n => Assert.False(string.IsNullOrWhiteSpace(n)));
        }
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void A_network_is_found_by_its_name_and_its_display_name_and_reports_under_its_name(string name)
    {
        var row = Row(name);
        Assert.Same(row, SandboxNetworks.Displayed(row.DisplayName));
        Assert.Equal(name, AdShowReport.NetworkKey(row.DisplayName));
    }

    [Fact]
    public void The_ad_servers_settings_name_the_networks_of_the_table()
    {
        using var networks = JsonDocument.Parse(File.ReadAllText(Path.Combine(ServicesOptions.DefaultContentFolder, "ads", "networks.json")));
        Assert.Equal(SandboxNetworks.Names.Order(), networks.RootElement.EnumerateObject().Select(p => p.Name).Order());
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_network_has_a_sample_creative_of_every_kind(string name)
    {
        foreach (var kind in Enum.GetValues<AdKind>())
            Assert.True(File.Exists(SampleAdFills.Picture(name, kind)), SampleAdFills.Picture(name, kind));
    }

    [Fact]
    public void The_content_scripts_name_the_networks_of_the_table()
    {
        var content = File.ReadAllText(RepositoryFile("tools", "services-content", "make_content.py"));
        Assert.Equal(SandboxNetworks.Names, Entries(content, "AD_NETWORKS").Select(e => e.Key));

        // The creatives script draws each network's display name on its pictures.
        var creatives = File.ReadAllText(RepositoryFile("tools", "ad-creatives", "make_creatives.py"));
        Assert.Equal(SandboxNetworks.All.Select(n => (n.Name, (string?)(n.DisplayName + " sandbox"))), Entries(creatives, "NETWORKS").Select(e => (e.Key, e.Value)));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void The_provider_key_makes_the_games_adapter_of_that_name(string name)
    {
        var row = Row(name);
        Assert.Equal(row.AdapterName, AdProviders.Create(row.ProviderKey)?.ToString());
    }

    [Fact]
    public void Every_provider_key_of_the_game_but_its_own_promotion_and_IronSource_is_a_sandbox_network()
    {
        Assert.Equal(SandboxNetworks.All.Select(n => n.ProviderKey).Order(), AdProviders.ByKey.Keys.Except(KeysWithoutSandbox).Order());
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void The_demo_parameters_choose_every_network_and_give_it_its_ids(string name)
    {
        var row = Row(name);
        using var parameters = JsonDocument.Parse(File.ReadAllText(Path.Combine(ServicesOptions.DefaultContentFolder, "remote_config", "params.json")));
        var providers = parameters.RootElement.GetProperty("ad_provider").GetString()!.Split(';').Select(p => p.Split('=')[0]);
        Assert.Contains(row.ProviderKey, providers);
        Assert.True(parameters.RootElement.TryGetProperty(row.AdapterName + "_ids", out _), row.AdapterName + "_ids");
    }

    /// <summary>The keys of a Python dict literal NAME = {...} and each entry's first string, if any.</summary>
    private static List<(string Key, string? Value)> Entries(string script, string dict)
    {
        var start = script.IndexOf($"\n{dict} = {{\n", StringComparison.Ordinal);
        Assert.True(start >= 0, $"no {dict} in the script");
        var body = script[start..script.IndexOf("\n}\n", start, StringComparison.Ordinal)];
        var entries = EntryPattern().Matches(body).Select(m => (m.Groups[1].Value, m.Groups[2].Success ? m.Groups[2].Value : null)).ToList();
        Assert.NotEmpty(entries);
        return entries;
    }

    [GeneratedRegex("""^\s+"([^"]+)":\s*[({]\s*(?:"([^"]*)")?""", RegexOptions.Multiline)]
    private static partial Regex EntryPattern();
}
