using System.Text.Json;
using Brickfall.Services.Faults;

namespace Brickfall.Services.Settings;

/// <summary>
/// The fault rules the maker keeps in force from the console (presets included), as one setting: the array of rules
/// in place of "faults.json", which holds the defaults until the maker first changes them. Every instance puts the
/// rules into its <see cref="FaultTable"/> when the setting changes, and only then, so rules a test set in process
/// stay until the maker changes the faults.
/// </summary>
public sealed class MakerFaults
{
    private readonly FaultTable _table;
    private readonly IReadOnlyList<FaultRule> _defaults;
    private readonly MakerSettings _settings;
    private string? _applied;

    public MakerFaults(FaultTable table, IReadOnlyList<FaultRule> defaults, MakerSettings settings)
    {
        _table = table;
        _defaults = defaults;
        _settings = settings;
        settings.Applied += Apply;
    }

    /// <summary>The maker's rules in force: the setting, else the content's defaults.</summary>
    public IReadOnlyList<FaultRule> Rules() => Parse(_settings.Current.Get(SettingKinds.Faults, SettingKinds.FaultRulesKey)) ?? _defaults;

    /// <summary>Puts <paramref name="rule"/> in force once, or takes every rule equal to it out; false when nothing changed.</summary>
    public async Task<bool> SwitchAsync(FaultRule rule, bool on, string who, CancellationToken ct)
    {
        var rules = Rules().ToList();
        if (on && !rules.Contains(rule)) rules.Add(rule);
        if (!on) rules.RemoveAll(r => r == rule);
        var value = JsonSerializer.SerializeToNode(rules, FaultTable.Json);
        return await _settings.ChangeAsync(SettingKinds.Faults, SettingKinds.FaultRulesKey, value, who, ct) is not null;
    }

    private void Apply(SettingsSnapshot snapshot)
    {
        var json = snapshot.Get(SettingKinds.Faults, SettingKinds.FaultRulesKey);
        if (json == _applied) return;
        _applied = json;
        _table.Set(Parse(json) ?? _defaults);
    }

    private static List<FaultRule>? Parse(string? json)
    {
        if (json is null) return null;
        var (rules, _) = FaultTable.Parse(json);
        return rules;
    }

}
