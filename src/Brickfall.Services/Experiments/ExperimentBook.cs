namespace Brickfall.Services.Experiments;

/// <summary>
/// The experiments this instance serves: defining, starting and stopping them (each a change in the history, with
/// who and when), which of them enrol an install and in which variant, and a variant's network settings for an
/// install's ad request. Assignment is a hash of (experiment, install), so every instance gives the same answer.
/// Changes are made one at a time on this instance; two instances changing one experiment at once both write, the
/// later one winning, as with any other maker's setting.
/// </summary>
public sealed class ExperimentBook(IExperimentStore store, TimeProvider clock, Action<string> log)
{
    private readonly SemaphoreSlim _changing = new(1, 1);

    public IReadOnlyList<Experiment> All => store.Current;

    public Experiment? Find(string name) => All.FirstOrDefault(e => e.Name == name);

    public Task<IReadOnlyList<ExperimentChange>> HistoryAsync(CancellationToken ct) => store.HistoryAsync(ct);

    /// <summary>Defines a new experiment or changes a draft one; the reason it is refused, else null.</summary>
    public Task<string?> DefineAsync(ExperimentDefinition definition, string who, CancellationToken ct) =>
        ChangeAsync(definition.Name, who, before => before switch
        {
            null => ("defined", new Experiment(definition, ExperimentStatus.Draft)),
            { Status: ExperimentStatus.Draft } => ("changed", before with { Definition = definition }),
            // Installs keep their variant for the experiment's life, so a running one's variants and shares stay.
            _ => (null, null),
        }, $"experiment '{definition.Name}' has started; define a new one instead", ct);

    public Task<string?> StartAsync(string name, string who, CancellationToken ct) =>
        ChangeAsync(name, who, before => before is { Status: ExperimentStatus.Draft }
            ? ("started", before with { Status = ExperimentStatus.Running, StartedAt = clock.GetUtcNow() })
            : (null, null), $"experiment '{name}' is not a draft", ct);

    public Task<string?> StopAsync(string name, string who, CancellationToken ct) =>
        ChangeAsync(name, who, before => before is { Status: ExperimentStatus.Running }
            ? ("stopped", before with { Status = ExperimentStatus.Stopped, StoppedAt = clock.GetUtcNow() })
            : (null, null), $"experiment '{name}' is not running", ct);

    /// <summary>The running experiments that enrol this install, with its variant in each, in name order.</summary>
    public IReadOnlyList<Assignment> AssignmentsOf(string install, DateTimeOffset? installedAt)
    {
        if (install.Length == 0) return [];
        return All.Where(e => e.Enrols(installedAt)).Select(e => new Assignment(e, e.VariantOf(install))).ToList();
    }

    /// <summary>
    /// The network settings that a request's install gets from the experiments it says it is in (the game's
    /// "experiments" parameter): only running experiments, and only the variant the install's hash gives, so a client
    /// cannot pick its own arm. Later names win where two change the same network.
    /// </summary>
    public NetworkOverride? NetworkOverrideOf(string install, string? claimed, string network)
    {
        if (install.Length == 0) return null;
        NetworkOverride? result = null;
        foreach (var (name, variantName) in ExperimentParameters.Parse(claimed).OrderBy(p => p.Experiment, StringComparer.Ordinal))
        {
            if (Find(name) is not { Status: ExperimentStatus.Running } experiment) continue;
            var variant = experiment.VariantOf(install);
            if (variant.Name != variantName || variant.Networks?.GetValueOrDefault(network) is not { } change) continue;
            result = result is null ? change : Merge(result, change);
        }
        return result;
    }

    private static NetworkOverride Merge(NetworkOverride first, NetworkOverride later) => new(
        later.FillRate ?? first.FillRate, later.LatencyMs ?? first.LatencyMs, later.VideoSeconds ?? first.VideoSeconds,
        later.EcpmBanner ?? first.EcpmBanner, later.EcpmInterstitial ?? first.EcpmInterstitial, later.EcpmVideo ?? first.EcpmVideo);

    private async Task<string?> ChangeAsync(string name, string who, Func<Experiment?, (string? What, Experiment? After)> change, string refusal, CancellationToken ct)
    {
        await _changing.WaitAsync(ct);
        try
        {
            var before = Find(name);
            var (what, after) = change(before);
            if (what is null || after is null) return before is null && what is null ? $"no experiment '{name}'" : refusal;
            await store.SaveAsync(new ExperimentChange(name, what, who, clock.GetUtcNow(), before, after), ct);
            log($"experiments: '{name}' {what} by {who}");
            return null;
        }
        finally
        {
            _changing.Release();
        }
    }
}
